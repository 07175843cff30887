/*
 * Specifies what SceneObject.Instantiate copies, when the copy's handlers run and where it is
 * placed, and how Templates and Assets look things up by path. The tests build a source, clear the
 * journal where its own creation would add entries, then copy it and compare the two. Recorder
 * writes lifecycle events to a static journal, so their order can be checked as a list. Data
 * carries one field for each copying rule, and SeesParentCopy looks at its parent from inside
 * OnCreate.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests;

public class CopyTests : HostTest
{
    /// <summary>
    /// The journal is static and outlives a test, so entries from earlier tests must go before each
    /// one.
    /// </summary>
    public CopyTests() => Recorder.Journal.Clear();

    [Fact]
    public void TemplateFieldsAreCopiedPrivateStateIsFreshReferencesAreRemapped()
    {
        var outside = new SceneObject("outside");
        var source = new SceneObject("ball") { Tag = "ball", Layer = 9 };
        var part = new SceneObject("part");
        part.Transform.SetParent(source.Transform);
        part.Transform.LocalPosition = new Vector3(1, 2, 3);
        var partData = part.AddComponent<Data>();
        var data = source.AddComponent<Data>();
        data.Speed = 4;
        data.Hidden = 7;
        // Sets the private field without the attribute to 9, so that a copy holding the initial -1
        // can be told from one that took over the source's state.
        data.Scribble();
        data.Child = partData;
        data.ChildObject = part;
        data.Outside = outside;
        data.Points = [new Vector3(1, 0, 0)];
        data.Record = new Stats { Hits = 3 };

        var copy = SceneObject.Instantiate(source);
        var copied = copy.GetComponent<Data>()!;
        var copiedPart = copy.Transform.Find("part")!;

        Assert.Equal(("ball", "ball", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copiedPart.LocalPosition);
        Assert.Equal((4f, 7), (copied.Speed, copied.Hidden));
        Assert.Equal(-1, copied.Scratch);
        Assert.Equal(9, data.Scratch);
        // References into the copied tree point at the matching copied objects, while a reference
        // to an object outside it stays as it is.
        Assert.Same(copiedPart.SceneObject.GetComponent<Data>(), copied.Child);
        Assert.Same(copiedPart.SceneObject, copied.ChildObject);
        Assert.Same(outside, copied.Outside);
        // The list and the plain Stats object are duplicated with their contents, so editing the
        // copy's data can't reach the source.
        Assert.NotSame(data.Points, copied.Points);
        Assert.Equal(data.Points, copied.Points);
        Assert.NotSame(data.Record, copied.Record);
        Assert.Equal(3, copied.Record!.Hits);
    }

    [Fact]
    public void CreationRunsAfterTheWholeCopyExistsThenStartIsDeferred()
    {
        var source = new SceneObject("s");
        Recorder.On(source, "s");
        var child = new SceneObject("c");
        child.Transform.SetParent(source.Transform);
        // The parent has to be set first, because AddComponent runs OnCreate at once and OnCreate
        // follows Transform.Parent.
        var sees = child.AddComponent<SeesParentCopy>();
        Recorder.On(child, "c");
        Recorder.Journal.Clear();

        var copy = SceneObject.Instantiate(source);
        // No start entry appears yet: Instantiate itself runs create and enable, parent before
        // child, and start waits for the next frame.
        Assert.Equal(["s.create", "s.enable", "c.create", "c.enable"], Recorder.Journal);
        Assert.Same(copy.GetComponent<Recorder>(), copy.Transform.GetChild(0).GetComponent<SeesParentCopy>()!.SawAtCreate);
        Assert.NotNull(sees);
        Host.Step();
        Assert.Contains("s.start", Recorder.Journal);
    }

    [Fact]
    public void InactiveSourceGivesAnInactiveCopyCreatedOnFirstActivation()
    {
        var source = new SceneObject("star");
        Recorder.On(source, "star");
        source.SetActive(false);
        Recorder.Journal.Clear();
        // The copy takes over the inactive state, so it gets no create or enable until
        // SetActive(true), which then runs both at once.
        var copy = SceneObject.Instantiate(source);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Recorder.Journal);
        copy.SetActive(true);
        Assert.Equal(["star.create", "star.enable"], Recorder.Journal);
    }

    [Fact]
    public void PlacementIsTheCallersElseTheSources()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var source = new SceneObject("s");
        source.Transform.Position = new Vector3(1, 1, 4);

        var atSource = SceneObject.Instantiate(source);
        Assert.Equal(new Vector3(1, 1, 4), atSource.Transform.Position);

        // With just a parent given, the source's position is taken as local to it, which puts the
        // copy at (11, 1, 4) in the world.
        var underParent = SceneObject.Instantiate(source, parent.Transform);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.Equal(new Vector3(1, 1, 4), underParent.Transform.LocalPosition);

        // A position passed in is a world position even under a parent, so the local one becomes
        // (-10, 5, 4).
        var placed = SceneObject.Instantiate(source, new Vector3(0, 5, 4), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(0, 5, 4), placed.Transform.Position);
    }

    [Fact]
    public void CopyingAComponentAnswersTheCopysMatchingComponent()
    {
        var source = new SceneObject("drop");
        source.AddComponent<Data>();
        var second = source.AddComponent<Data>();
        // Copying a component copies its whole object and returns the component at the same place.
        // The second of two equal types is used so that returning the first match would fail.
        var copy = SceneObject.Instantiate(second);
        Assert.NotSame(second, copy);
        Assert.Same(copy.SceneObject.GetComponents<Data>()[1], copy);
    }

    [Fact]
    public void TemplatesAreBuiltOnceOutsideTheSceneAndMissingOnesGiveNoneSilently()
    {
        int builds = 0;
        Templates.Register("Tests/Crate", root =>
        {
            builds++;
            Recorder.On(root, "crate");
            var lid = new SceneObject("lid");
            lid.Transform.SetParent(root.Transform);
        });

        var template = Templates.Load("Tests/Crate")!;
        Assert.Same(template, Templates.Load("Tests/Crate"));
        Assert.Equal(1, builds);
        // The builder ran once for both loads, and the mark reaches the child it made. A template
        // is invisible to Find and runs no handlers, so the journal is still empty although the
        // builder attached a recorder.
        Assert.True(template.IsTemplate);
        Assert.True(template.Transform.GetChild(0).SceneObject.IsTemplate);
        Assert.Equal("Crate", template.Name);
        Assert.Null(SceneObject.Find("Crate"));
        Assert.Empty(Recorder.Journal);

        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.Equal(["crate.create", "crate.enable"], Recorder.Journal);
        Host.Step();
        Assert.Contains("crate.frame", Recorder.Journal);
        // Only the copy was created; a template that ran its handlers too would add a second
        // entry.
        Assert.Single(Recorder.Journal, e => e == "crate.create");

        Log.Clear();
        // Paths are case-sensitive, and a miss gives null without a log line, which is why the log
        // is cleared first.
        Assert.Null(Templates.Load("Tests/crate"));
        Assert.False(Templates.Exists("Tests/crate"));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void AssetsAreFoundByPathAndType()
    {
        var clip = new object[] { 1 };
        Assets.Register("Sounds/pop", clip);
        Assert.Same(clip, Assets.Load<object[]>("Sounds/pop"));
        // A wrong type is answered like an unknown path, with null rather than an exception.
        Assert.Null(Assets.Load<string>("Sounds/pop"));
        Assert.Null(Assets.Load<object[]>("Sounds/none"));
        Assert.True(Assets.Exists("Sounds/pop"));
    }

    public sealed class Stats
    {
        public int Hits;
    }

    private sealed class Data : Behaviour
    {
        public float Speed;
        public Data? Child;
        public SceneObject? ChildObject;
        public SceneObject? Outside;
        public List<Vector3> Points = new();
        public Stats? Record;
        private int _scratch = -1;

        /// <summary>
        /// The attribute brings a private field into the copy; _scratch lacks it and starts afresh.
        /// </summary>
        [TemplateField]
        private int _hidden;

        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }

        public int Scratch => _scratch;

        public void Scribble() => _scratch = 9;
    }

    private sealed class SeesParentCopy : Behaviour
    {
        public Recorder? SawAtCreate;

        protected override void OnCreate() => SawAtCreate = Transform.Parent!.GetComponent<Recorder>();
    }
}
