/*
 * Sends an obstacle the calls a level makes during play, recording and editing, and checks its
 * motion, log lines and handle afterwards. Obstacle builds a bare object with an ObstacleScript,
 * and Record collects what one recording call writes. Pausing stores the motion in savedVelocity,
 * playback overwrites that store, and Resume hands it back to the body, so these calls depend on
 * each other's order. The cut across a board uses a real template, since it needs a working
 * slicer. The handle and cut plane rules are tested as plain static functions.
 */
using System.Numerics;

namespace Pelloro.Game.Tests.Obstacles;

/// <summary>The answers every obstacle gives to the level's messages: pause, resume, recording, playback, bombs, edit mode, the cut.</summary>
public sealed class ObstacleScriptTests : HostFixture
{
    /// <summary>
    /// The instance is static and would outlive the test, leaving its level bounds to whichever
    /// test runs next.
    /// </summary>
    protected override Task OnDisposedAsync()
    {
        GameManager.instance = null;
        return Task.CompletedTask;
    }

    [Fact]
    public void ASecondPauseKeepsTheFirstSavedMotionAndResumeGivesItBackOnce()
    {
        var box = Obstacle(ObstacleType.WoodBox, new Vector3(0, 0, 4));
        box.rigidBody!.Velocity = new Vector3(3, 0, 0);
        box.SceneObject.Broadcast("Pause");
        // A different speed between the two pauses shows whether the second one saves again: the
        // store would then hold (0, 7, 0).
        box.rigidBody.Velocity = new Vector3(0, 7, 0);
        box.SceneObject.Broadcast("Pause");

        Assert.True(box.paused);
        Assert.True(box.rigidBody.IsKinematic);
        Assert.Equal(new Vector3(3, 0, 0), box.savedVelocity);

        box.SceneObject.Broadcast("Resume");
        // The second Resume finds nothing paused and must do nothing; the single log line below
        // confirms that the motion was given back once.
        box.SceneObject.Broadcast("Resume");
        Assert.False(box.paused);
        Assert.False(box.rigidBody.IsKinematic);
        Assert.Equal(new Vector3(3, 0, 0), box.rigidBody.Velocity);
        Assert.Single(Log.Lines, line => line.Text == "resume with savedAngularVel:(0.0, 0.0, 0.0)");
    }

    [Fact]
    public void ResumeWithoutAPauseChangesNothing()
    {
        var box = Obstacle(ObstacleType.WoodBox, new Vector3(0, 0, 4));
        box.rigidBody!.Velocity = new Vector3(2, 0, 0);
        box.Resume();
        Assert.Equal(new Vector3(2, 0, 0), box.rigidBody.Velocity);
        Assert.DoesNotContain(Log.Lines, line => line.Text.StartsWith("resume with", StringComparison.Ordinal));
    }

    [Fact]
    public void APausedBigPackFreezesEachPieceOnceThoughThePauseReachesItTwice()
    {
        // The broadcast reaches the pieces as children, and the pack hands the pause on to them as
        // well, so each piece is paused twice.
        var pack = Obstacle(ObstacleType.BigPack, new Vector3(0, 0, 4), body: false);
        var pieces = Enumerable.Range(0, 2).Select(i =>
        {
            var piece = Obstacle(ObstacleType.StoneBall, new Vector3(i * 1.5f, 0, 4));
            piece.Transform.SetParent(pack.Transform);
            // The speeds differ, 1 and 2, so motion stored with the wrong piece would be noticed.
            piece.rigidBody!.Velocity = new Vector3(0, i + 1, 0);
            return piece;
        }).ToArray();

        pack.SceneObject.Broadcast("Pause");

        Assert.Single(Log.Lines, line => line.Text == "Pause in BigPack");
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.True(pieces[i].paused);
            // A second save would have read a body that was already frozen and lost the speed.
            Assert.Equal(new Vector3(0, i + 1, 0), pieces[i].savedVelocity);
        }
        pack.SceneObject.Broadcast("Resume");
        Assert.All(pieces, piece => Assert.False(piece.rigidBody!.IsKinematic));
    }

    [Fact]
    public void RecordingWritesOnlyChangesOfAHundredthOrMoreSinceTheLastEntry()
    {
        var box = Obstacle(ObstacleType.WoodBox, new Vector3(1, 2, 4));
        // The first call writes an entry without any movement, as there is no earlier entry to
        // compare with.
        Assert.Single(Record(box));
        // A shift of 0.006 stays under the hundredth. The next one brings the sum to 0.012 since
        // the last entry, which shows that the comparison is with that entry and not with the
        // previous call; slow drift is therefore recorded in the end.
        box.Transform.Position += new Vector3(0.006f, 0, 0);
        Assert.Empty(Record(box));
        box.Transform.Position += new Vector3(0.006f, 0, 0);
        var entry = Assert.Single(Record(box));
        Assert.Equal((PlaybackItem.obstacle, box.index, PlaybackAction.Default), (entry.item, entry.i, entry.action));
        // Positions are stored as whole hundredths: 1.012 becomes 101.
        Assert.Equal(101, entry.x);
        // Rotation counts by itself: the object has not moved since the last entry, and 0.02
        // degrees is enough.
        box.Transform.EulerAngles = new Vector3(0, 0, 0.02f);
        Assert.Single(Record(box));
    }

    [Fact]
    public void ObjectsFallenFarBelowTheLevelAndTrapdoorsAreNotRecorded()
    {
        GameManager.instance = new GameManager { levelBounds = new Bounds(new Vector3(0, 0, 4), new Vector3(40, 40, 0)) };
        // The limit for this level lies between -89 and -91. The first entry shows that the box is
        // recorded at all, so the empty list afterwards is due to the depth.
        var falling = Obstacle(ObstacleType.WoodBox, new Vector3(0, -89, 4));
        Assert.Single(Record(falling));
        falling.Transform.Position = new Vector3(0, -91, 4);
        Assert.Empty(Record(falling));
        // The trapdoor stands well inside the level and has not been recorded before, so its kind
        // alone keeps it out.
        Assert.Empty(Record(Obstacle(ObstacleType.Trapdoor, new Vector3(3, 3, 4))));
    }

    [Fact]
    public void PlaybackMovesItsOwnObjectAndLeavesItMovingAsInTheLastRecordedStep()
    {
        var box = Obstacle(ObstacleType.WoodBox, new Vector3(0, 10, 4), index: 3);
        // Playback runs on a paused object: it moves the transform and writes the speed into the
        // store, from which Resume takes it.
        box.Pause();
        box.Playback(new SolutionPlayback(PlaybackItem.obstacle, 3, new Vector3(0, 9.5f, 4), new Vector3(0, 0, 15), PlaybackAction.Default));
        // An entry must match in both item and index. This one has a foreign index and the next a
        // foreign item; following either would put the box at (7, 7).
        box.Playback(new SolutionPlayback(PlaybackItem.obstacle, 4, new Vector3(7, 7, 4), Vector3.Zero, PlaybackAction.Default));
        box.Playback(new SolutionPlayback(PlaybackItem.ball, 3, new Vector3(7, 7, 4), Vector3.Zero, PlaybackAction.Default));

        Assert.Equal(9.5f, box.Transform.Position.Y, 4);
        Assert.Equal(15f, box.Transform.EulerAngles.Z, 3);
        // The speed comes from the last recorded move: 0.5 down in one step, at 60 steps a second,
        // is 30 down.
        Assert.Equal(-0.5f * 60, box.savedVelocity.Y, 2);
        box.Resume();
        Assert.Equal(-30f, box.rigidBody!.Velocity.Y, 2);
    }

    [Fact]
    public void ATrapdoorIgnoresPlaybackOfItsOwnIndex()
    {
        // The entry carries the door's own index, so it is the kind and not a mismatch that makes
        // the door ignore it.
        var door = Obstacle(ObstacleType.Trapdoor, new Vector3(0, 0, 4), index: 2);
        door.Playback(new SolutionPlayback(PlaybackItem.obstacle, 2, new Vector3(5, 5, 4), Vector3.Zero, PlaybackAction.Default));
        Assert.Equal(new Vector3(0, 0, 4), door.Transform.Position);
    }

    [Theory]
    [InlineData(ObstacleType.WoodBox, 3f, 50f)]
    [InlineData(ObstacleType.WoodBox, 12f, 25f)]
    [InlineData(ObstacleType.Bomb, 12f, 12.5f)]
    [InlineData(ObstacleType.WoodBox, 0f, 0f)]
    public void ABombPushesInThePlaneByTheSharedRule(ObstacleType kind, float distance, float impulse)
    {
        // The push is 50 at distance 3 and half of that at 12, and another bomb receives half of
        // what a box does. At distance zero there is no direction, so the result must be no push
        // and not NaN.
        var bomb = new SceneObject("Bomb").AddComponent<BombScript>();
        bomb.Transform.Position = new Vector3(0, 0, 4);
        // The factors 0.6 and 0.8 form a direction of length one, so the target lies exactly at
        // the given distance: 12 gives (7.2, 9.6).
        var target = Obstacle(kind, new Vector3(distance * 0.6f, distance * 0.8f, 4));
        // Gravity would add its own speed during the step and spoil the comparison.
        target.rigidBody!.UseGravity = false;
        target.BombDidExplode(bomb);
        // The impulse shows in the velocity after a step.
        Host.Step();

        var v = target.rigidBody.Velocity;
        Assert.Equal(0f, v.Z, 4);
        Assert.Equal(impulse, v.Length(), 2);
        // Without a push both parts are zero and their ratio would be NaN.
        if (impulse > 0)
            Assert.Equal(0.8f / 0.6f, v.Y / v.X, 3);
    }

    [Fact]
    public void ABombInFrontOfTheBoardPushesOnlyAlongIt()
    {
        var bomb = new SceneObject("Bomb").AddComponent<BombScript>();
        // The bomb stands 4 in front of the target and 3 beside it, 5 away in space.
        bomb.Transform.Position = new Vector3(0, 0, 0);
        var target = Obstacle(ObstacleType.WoodBox, new Vector3(3, 0, 4));
        target.rigidBody!.UseGravity = false;
        target.BombDidExplode(bomb);
        Host.Step();
        // The push of 50 is split along the slanted line: 3 / 5 of it, 30, runs along the board,
        // and the part into the depth is dropped, not turned into sideways speed.
        Assert.Equal(new Vector3(50 * 3 / 5f, 0, 0), target.rigidBody.Velocity);
    }

    [Fact]
    public void EveryCutObjectCountsWhetherItSlicesPopsOrNeither()
    {
        // This wall has neither a slicer nor a balloon script and still returns true, so the
        // caller counts the cut.
        Assert.True(Obstacle(ObstacleType.Wall, new Vector3(0, 0, 4), body: false).Slice(new(-5, 0, 4), new(5, 0, 4), 7));
        var balloon = Obstacle(ObstacleType.Balloon, new Vector3(0, 5, 4));
        balloon.SceneObject.AddComponent<BalloonScript>();
        Assert.True(balloon.Slice(new(-5, 5, 4), new(5, 5, 4), 8));
    }

    [Fact]
    public void ACutAcrossAWoodenBoardHandsThePlaneToItsSlicerAndLeavesTwoPiecesAndNoKerf()
    {
        // A bare object has no SlicableObject; the registered template brings the mesh and the
        // slicer that a cut needs.
        ObstacleTemplates.Register();
        var board = SceneObject.Instantiate(Templates.Load("Obstacles/WoodBoard")!);
        board.Transform.Position = new Vector3(0, 0, 4);
        board.Transform.LocalScale = new Vector3(10, 1, 1);
        board.GetComponent<Rigidbody>()!.UseGravity = false;
        var script = board.GetComponent<ObstacleScript>()!;
        script.Setup(new Obstacle { type = ObstacleType.WoodBoard, length = 10 }, 2);

        Assert.True(script.Slice(new Vector3(1, 5, 4), new Vector3(1, -5, 4), 9));
        var slicer = board.GetComponent<SlicableObject>()!;
        // The last argument of Slice is kept as the index for the piece that the cut will add.
        Assert.Equal(9, slicer.nextIndex);
        Assert.Equal(ObstacleScript.CutPlane(new Vector3(1, 5, 4), new Vector3(1, -5, 4)), slicer.slicePlane);

        // Slice only hands over the plane; the pieces are looked for after a few frames, when the
        // cut has been carried out.
        Host.RunFrames(4);
        var pieces = SceneObjectsNamed(board.Name);
        Assert.Equal(2, pieces.Length);
        // One piece keeps the board's index 2 and the other takes 9, so later recording and
        // playback can tell them apart.
        Assert.Equal([2, 9], pieces.Select(p => p.GetComponent<ObstacleScript>()!.index).Order());
        float width = pieces.Sum(p => p.GetComponent<MeshRenderer>()!.Bounds.Size.X);
        Assert.Equal(9.5f, width, 1);
        Assert.All(pieces, p => Assert.True(p.GetComponent<ObstacleScript>()!.hasBeenSliced));
    }

    [Theory]
    [InlineData(-5f, 0f, 5f, 0f)]
    [InlineData(1f, 1f, 4f, 5f)]
    [InlineData(0f, 3f, 0f, -3f)]
    public void TheCutPlaneHoldsTheCutLineAndStandsUprightOnTheBoard(float x0, float y0, float x1, float y1)
    {
        var from = new Vector3(x0, y0, 4);
        var to = new Vector3(x1, y1, 4);
        // The three lines run level, slanted and straight down; the last one would break a plane
        // worked out from a slope, as its x does not change.
        var plane = ObstacleScript.CutPlane(from, to);
        Assert.Equal(1f, plane.Normal.Length(), 4);
        // A normal without a z part means that the plane runs straight into the depth of the
        // board.
        Assert.Equal(0f, plane.Normal.Z, 5);
        // A point p lies on the plane when Normal · p + D is zero. For the cut from (0, 3) to (0,
        // -3) the normal points along x and D is 0.
        Assert.Equal(0f, Vector3.Dot(plane.Normal, from) + plane.D, 4);
        Assert.Equal(0f, Vector3.Dot(plane.Normal, to) + plane.D, 4);
        // A point 10 deeper must lie on the plane too, so the cut goes through the whole
        // thickness.
        Assert.Equal(0f, Vector3.Dot(plane.Normal, to + new Vector3(0, 0, 10)) + plane.D, 4);
    }

    [Fact]
    public void EditModeMakesOneHandleOnTheEditingLayerAndEndingItOrDestroyingTheObjectRemovesTheHandle()
    {
        // The handle is made from a template by this name, so it is registered before anything
        // enters edit mode.
        Templates.Register("EditorHandle", root => root.AddComponent<EditorHandleScript>());
        new SceneObject("Prefabs").AddComponent<PrefabManager>();
        var editor = new SceneObject("Editor").AddComponent<LevelEditor>();
        editor.handles = new SceneObject("Handles");
        // With the editor already in Edit, setting up the obstacle begins its edit mode; the test
        // does not call EditModeBegan for the first handle.
        editor.editorMode = LevelEditor.EditorMode.Edit;
        var record = new Obstacle { type = ObstacleType.WoodBox, length = 6, _height = 4 };
        // The editor and the obstacle share one record object, and the selection must still be
        // that same object afterwards.
        editor.selectedObstacle = record;

        var box = Obstacle(ObstacleType.WoodBox, new Vector3(0, 0, 4), record: record);

        Assert.Same(record, editor.selectedObstacle);
        Assert.Equal(Layers.UnderEdit, box.SceneObject.Layer);
        var handle = box.editorHandle!;
        Assert.Equal("Handle WoodBox", handle.Name);
        Assert.Same(editor.handles.Transform, handle.Transform.Parent);
        Assert.Equal((EditorHandleType.PosRotWidthHeight, new Vector4(6, 4, 0, 0)), (handle.type, handle.size));
        // Beginning again while a handle exists must not add a second one.
        box.EditModeBegan();
        Assert.Single(editor.handles.Transform.Children);

        box.EditModeEnded();
        // The handle is checked after a step, once its destruction has gone through.
        Host.Step();
        Assert.Equal(Layers.Obstacle, box.SceneObject.Layer);
        Assert.True(handle.SceneObject.IsDestroyed);

        box.EditModeBegan();
        var second = box.handleObj!;
        // The handle hangs under the editor's Handles object, not under the box, so it would stay
        // behind unless the box removed it on its own destruction.
        SceneObject.Destroy(box.SceneObject);
        Host.Step();
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// Size holds length, height and radius in X, Y and Z, but a rope uses X and Y for its end
    /// point. A wood box without a height takes its length for both, 5 by 5. A cut hole changes its
    /// kind with its sides: none gives a radius handle, length alone a width handle, and both the
    /// full one. A null kind means that the obstacle gets no handle.
    /// </summary>
    public static TheoryData<Obstacle, EditorHandleType?, Vector4> Handles() => new()
    {
        { new Obstacle { type = ObstacleType.Wall, length = 12 }, EditorHandleType.PosRotWidth, new Vector4(12, 1.4f, 0, 0) },
        { new Obstacle { type = ObstacleType.WoodBox, length = 5 }, EditorHandleType.PosRotWidth, new Vector4(5, 5, 0, 0) },
        { new Obstacle { type = ObstacleType.TreeLog, length = 5, _height = 2 }, EditorHandleType.PosRotWidthHeight, new Vector4(5, 2, 0, 0) },
        { new Obstacle { type = ObstacleType.MetalBall }, EditorHandleType.PosBallRadius, new Vector4(0, 0, 2.4f, 0) },
        { new Obstacle { type = ObstacleType.Bomb }, EditorHandleType.PosBallRadius, new Vector4(0, 0, 3.1f, 0) },
        { new Obstacle { type = ObstacleType.Balloon }, EditorHandleType.PosBallRadius, new Vector4(0, 0, 1.8f * 1.4f, 0) },
        { new Obstacle { type = ObstacleType.CutHole, length = 0, _height = 0 }, EditorHandleType.PosRadius, new Vector4(0, 0, 3, 0) },
        { new Obstacle { type = ObstacleType.CutHole, length = 6, _height = 2 }, EditorHandleType.PosRotWidthHeightRadius, new Vector4(6, 2, 3, 0) },
        { new Obstacle { type = ObstacleType.CutHole, length = 6, _height = 0 }, EditorHandleType.PosRotWidth, new Vector4(6, 0, 3, 0) },
        { new Obstacle { type = ObstacleType.Cog, length = 8 }, EditorHandleType.PosRotWidth, new Vector4(0, 0, 4.2f, 0) },
        { new Obstacle { type = ObstacleType.Rope, endPos = new(3, -4) }, EditorHandleType.PosToPos, new Vector4(3, -4, 2, 0) },
        { new Obstacle { type = ObstacleType.Bumper }, EditorHandleType.PosRot, new Vector4(6, 2, 0, 0.5f) },
        { new Obstacle { type = ObstacleType.Star }, null, Vector4.Zero },
        { new Obstacle { type = ObstacleType.PowerUp }, null, Vector4.Zero },
    };

    [Theory]
    [MemberData(nameof(Handles))]
    public void EachKindGetsTheHandleOfItsTableRow(Obstacle record, EditorHandleType? kind, Vector4 size)
    {
        var handle = ObstacleScript.HandleFor(record);
        Assert.Equal(kind, handle?.Kind);
        // Kinds without a handle have no size to compare.
        if (handle is { } h)
        {
            Assert.Equal(size.X, h.Size.X, 4);
            Assert.Equal(size.Y, h.Size.Y, 4);
            Assert.Equal(size.Z, h.Size.Z, 4);
            Assert.Equal(size.W, h.Size.W, 4);
        }
    }

    [Theory]
    [InlineData(4f, 4f, 3f, 1f)]
    [InlineData(10f, 0f, 3f, 0.5f)]
    [InlineData(6f, 8f, 20f, 0.25f)]
    public void ALargeCutHoleLogsTheShrinkOfItsHandle(float length, float height, float radius, float factor)
    {
        // The rows agree with 5 divided by the largest of length, height and radius, capped at
        // one: 5 / 10 = 0.5, 5 / 20 = 0.25, and 5 / 4 is cut back to 1.
        Assert.Equal(factor, ObstacleScript.CutHoleScale(new Obstacle { type = ObstacleType.CutHole, length = length, _height = height, radius = radius }), 5);
    }

    /// <summary>
    /// The body and collider are added before Setup, so the script has them from the start; with
    /// body set to false it must manage without. Freezing z holds the object on the board, as in
    /// the bomb tests. Without a record a new one of the given kind is used.
    /// </summary>
    private static ObstacleScript Obstacle(ObstacleType type, Vector3 position, bool body = true, int index = 0, Obstacle? record = null)
    {
        var o = new SceneObject(type.ToString()) { Layer = Layers.Obstacle };
        o.Transform.Position = position;
        if (body)
        {
            var rigidbody = o.AddComponent<Rigidbody>();
            rigidbody.Constraints = RigidbodyConstraints.FreezePositionZ;
            o.AddComponent<SphereCollider>();
        }
        var script = o.AddComponent<ObstacleScript>();
        script.Setup(record ?? new Obstacle { type = type }, index);
        return script;
    }

    /// <summary>
    /// Finds the pieces by what is being drawn, skipping destroyed objects; Distinct keeps an
    /// object with several renderers from counting twice.
    /// </summary>
    private static SceneObject[] SceneObjectsNamed(string name) =>
        Renderer.ActiveRenderers.Select(r => r.SceneObject).Where(o => o.Name == name && !o.IsDestroyed).Distinct().ToArray();

    /// <summary>
    /// Uses a new frame for each call, so the list holds what this call wrote and nothing older.
    /// What was last recorded is remembered by the obstacle, not by the frame.
    /// </summary>
    private static List<SolutionPlayback> Record(ObstacleScript obstacle)
    {
        var frame = new SolutionPlaybackFrame();
        obstacle.RecordChanges(frame);
        return frame.pList;
    }
}
