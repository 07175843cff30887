/*
 * Specifies SceneObject.Broadcast, which calls a handler by method name on an object and the
 * active objects below it. Private listener behaviours append to the static list Heard, and the
 * tests compare it with the expected order of calls. Make builds most trees, giving each object a
 * Pinged listener that reports the object's name. Later tests change the tree between two sends or
 * during one, to show which receivers a send reaches.
 */
namespace Pelloro.Engine.Tests;

public class MessageTests : HostTest
{
    /// <summary>
    /// Static so that the nested listeners can write to it; the constructor empties it because it
    /// outlives each test.
    /// </summary>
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
        // The object off1 is still switched on itself, but it lies under an inactive parent and is
        // skipped with it.
        Assert.Equal(["root", "a", "a1", "b", "b1", "c"], Heard);
    }

    [Fact]
    public void OnlyTheMostDerivedHandlerAnswersWhateverItsVisibility()
    {
        var o = new SceneObject("o");
        o.AddComponent<BaseListener>();
        o.AddComponent<DerivedListener>();
        o.Broadcast("Explode");
        // The overriding listener adds one entry, not one for itself and another for its base
        // class.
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
        // A missing receiver is an error only on request, and then the single log line names both
        // the message and the object it was sent to.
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
        // Two children, since the destroyed one stays in the tree until the frame ends and the
        // copy has joined it.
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

    /// <summary>
    /// Pairs a change with the names expected from the second send. Each text must match a case
    /// label in the test below exactly, or no change is made. The object b1 appears in no list
    /// because it is inactive at both sends.
    /// </summary>
    public static TheoryData<string, string[]> Changes() => new()
    {
        { "child added", ["root", "a", "b", "c", "new"] },
        { "component added", ["root", "a", "b", "b", "c"] },
        { "component destroyed", ["root", "a", "c"] },
        { "child switched off", ["root", "a", "c"] },
        { "child of a child switched off", ["root", "a", "b", "c"] },
        { "child moved away", ["root", "a", "c"] },
        { "child moved below another", ["root", "a", "c", "b"] },
        { "siblings reordered", ["root", "c", "a", "b"] },
        { "child destroyed", ["root", "a", "c"] },
        { "parent switched off and on", ["root", "a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ASecondSendReachesTheReceiversAsTheyAreAfterAnyChangeBelow(string change, string[] expected)
    {
        // The holder has no listener. It gives root a parent to switch off and a place outside
        // root to move b to.
        var holder = new SceneObject("holder");
        var root = Make("root", holder);
        Make("a", root);
        var b = Make("b", root);
        var b1 = Make("b1", b);
        var c = Make("c", root);
        b1.SetActive(false);
        // Sending once before the change matters: receivers remembered from this send would be out
        // of date for the second.
        root.Broadcast("Ping");
        Assert.Equal(["root", "a", "b", "c"], Heard);
        Heard.Clear();

        switch (change)
        {
            case "child added": Make("new", root); break;
            case "component added": b.AddComponent<Pinged>(); break;
            case "component destroyed": SceneObject.DestroyNow(b.GetComponent<Pinged>()); break;
            case "child switched off": b.SetActive(false); break;
            // Switches b1 on and off again, so the tree ends as it began and the same names are
            // expected.
            case "child of a child switched off": b1.SetActive(true); b1.SetActive(false); break;
            case "child moved away": b.Transform.SetParent(holder.Transform); break;
            case "child moved below another": b.Transform.SetParent(c.Transform); break;
            case "siblings reordered": c.Transform.SiblingIndex = 0; break;
            case "child destroyed": SceneObject.DestroyNow(b); break;
            case "parent switched off and on": holder.SetActive(false); holder.SetActive(true); break;
        }
        root.Broadcast("Ping");

        Assert.Equal(expected, Heard);
    }

    [Fact]
    public void AParentSwitchedOffHearsNothingAndAHandlerSendingAgainMidSendLeavesTheOuterSendWhole()
    {
        var holder = new SceneObject("holder");
        var root = Make("root", holder);
        Make("a", root);
        // Root's own switch stays on, yet a send starting at it reaches nobody while its parent is
        // off.
        holder.SetActive(false);
        root.Broadcast("Ping");
        Assert.Empty(Heard);
        holder.SetActive(true);

        // Built without Make, so that this object is heard once per visit, as "echo", and not also
        // through a Pinged listener.
        var echo = new SceneObject("echo");
        echo.AddComponent<Echo>();
        echo.Transform.SetParent(root.Transform);
        Make("after", root);
        // The outer send fixes root, a, echo and after. While echo is handling it, the inner send
        // runs in full over root, a, echo, after and added; then the outer one finishes with
        // after.
        root.Broadcast("Ping");

        // The echo adds a listener and sends again: the inner send reaches it, the outer one does not.
        Assert.Equal(["root", "a", "echo", "root", "a", "echo", "after", "added", "after"], Heard);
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
            // Needs at least one child under the object when the message arrives.
            var child = Transform.GetChild(0).SceneObject;
            SceneObject.Instantiate(child, Transform);
            SceneObject.Destroy(child);
        }
    }

    private sealed class Echo : Behaviour
    {
        private bool _sent;

        private void Ping()
        {
            Heard.Add("echo");
            if (_sent)
                return;
            // Set before sending again, because the inner send comes back to this handler and
            // would otherwise recurse without end.
            _sent = true;
            Make("added", Transform.Parent!.SceneObject);
            Transform.Parent.SceneObject.Broadcast("Ping");
        }
    }

    private sealed class ThrowingListener : Behaviour
    {
        private void Ping() => throw new InvalidOperationException("boom");
    }
}
