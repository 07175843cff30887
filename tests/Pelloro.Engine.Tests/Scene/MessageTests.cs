namespace Pelloro.Engine.Tests;

public class MessageTests : HostTest
{
    private static readonly List<string> Heard = new();

    public MessageTests() => Heard.Clear();

    [Fact]
    public void GoesDepthFirstInSiblingOrderSkippingInactiveSubtrees()
    {
        var root = Make("root", null);
        var a = Make("a", root);
        Make("a1", a);
        var b = Make("b", root);
        Make("b1", b);
        var off = Make("off", root);
        Make("off1", off);
        off.SetActive(false);
        Make("c", root);

        root.Broadcast("Ping");
        Assert.Equal(["root", "a", "a1", "b", "b1", "c"], Heard);
    }

    [Fact]
    public void OnlyTheMostDerivedHandlerAnswersWhateverItsVisibility()
    {
        var o = new SceneObject("o");
        o.AddComponent<BaseListener>();
        o.AddComponent<DerivedListener>();
        o.Broadcast("Explode");
        Assert.Equal(["base.Explode", "derived.Explode"], Heard);
    }

    [Theory]
    [InlineData("WithNumber", 5, "number:5")]
    [InlineData("WithNumber", null, "none")]
    [InlineData("NoParameter", 5, "no-parameter")]
    [InlineData("WithText", "hi", "text:hi")]
    public void ArgumentIsPassedWhenItFitsAndDroppedForParameterlessHandlers(string message, object? argument, string expected)
    {
        var o = new SceneObject("o");
        o.AddComponent<ArgumentListener>();
        o.Broadcast(message, argument);
        Assert.Equal([expected], Heard);
    }

    [Fact]
    public void RequiredReceiverLogsOneLineAndOptionalIsSilent()
    {
        var parent = new SceneObject("Balls");
        parent.Broadcast("Nobody");
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains("Nobody"));
        parent.Broadcast("Nobody", requireReceiver: true);
        var line = Assert.Single(Log.Lines, l => l.Text.Contains("Nobody"));
        Assert.Contains("Balls", line.Text);
        Assert.Equal(LogType.Error, line.Type);
    }

    [Fact]
    public void ReceiversAreFixedWhenTheSendStarts()
    {
        var root = new SceneObject("root");
        root.AddComponent<Multiplier>();
        var doomed = Make("doomed", root);
        root.Broadcast("Ping");
        // The copy made during the send is not visited; the object destroyed (deferred) during it still is.
        Assert.Equal(["doomed"], Heard);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.False(doomed.IsDestroyed);
    }

    [Fact]
    public void AThrowingReceiverDoesNotStopTheOthers()
    {
        var root = new SceneObject("root");
        root.AddComponent<ThrowingListener>();
        Make("after", root);
        root.Broadcast("Ping");
        Assert.Equal(["after"], Heard);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception);
    }

    private static SceneObject Make(string name, SceneObject? parent)
    {
        var o = new SceneObject(name);
        o.AddComponent<Pinged>();
        if (parent is not null)
            o.Transform.SetParent(parent.Transform);
        return o;
    }

    private sealed class Pinged : Behaviour
    {
        private void Ping() => Heard.Add(Name);
    }

    private class BaseListener : Behaviour
    {
        public virtual void Explode() => Heard.Add("base.Explode");
    }

    private sealed class DerivedListener : BaseListener
    {
        public override void Explode() => Heard.Add("derived.Explode");
    }

    private sealed class ArgumentListener : Behaviour
    {
        private void WithNumber(int value) => Heard.Add($"number:{value}");

        private void WithNumber() => Heard.Add("none");

        private void NoParameter() => Heard.Add("no-parameter");

        private void WithText(string text) => Heard.Add($"text:{text}");
    }

    private sealed class Multiplier : Behaviour
    {
        private void Ping()
        {
            var child = Transform.GetChild(0).SceneObject;
            SceneObject.Instantiate(child, Transform);
            SceneObject.Destroy(child);
        }
    }

    private sealed class ThrowingListener : Behaviour
    {
        private void Ping() => throw new InvalidOperationException("boom");
    }
}
