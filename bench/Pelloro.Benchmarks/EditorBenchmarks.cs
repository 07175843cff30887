using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Pelloro.Benchmarks;

/// <summary>
/// The level editor's main thread on the busiest packaged level, opened for editing by its designer: one frame
/// while a handle's position knob is dragged (the preview and the snap), and the frame that releases it, which
/// writes the record and rebuilds the whole level, followed by the frame that stores it. Goal: 8 ms a frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(10)]
[IterationCount(40)]
public class EditorBenchmarks
{
    private GameHost _host = null!;
    private InputInjector _input = null!;
    private string _data = "";
    private int _busiest;
    private Vector3 _knob;
    private float _offset;

    private GameManager Manager => GameManager.instance!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        GameGlobals.server_backend = false;
        _data = Path.Combine(Path.GetTempPath(), "pelloro-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        _host = new GameHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, PersistentDataPath = _data });
        _host.AddService(new UiService());
        _host.AddService(new GuiService());
        _host.LoadScene(MainScene.SceneName, () => MainScene.Build());
        _host.RunFrames(3);
        _input = InputInjector.For(_host);
        var db = Manager.localDB;
        db.user_id = "501";
        db.isWizard = true;
        _busiest = Busiest(db);
        var row = db.GetLevelForID(_busiest)!;
        db.UpdateLevel(row.id, 0, row.sort_order, 501, row.last_change, (int)LocalDB.LevelState.New, row.leveldata, 0, row.difficulty);
        UIManager.StateDidChange(GameState.levelEditorMenuView);
        LevelEditorMenu.instance!.OpenLevel(_busiest);
        _host.RunFrames(5);
        if (LevelEditor.instance!.editorMode != LevelEditor.EditorMode.Edit)
            throw new InvalidOperationException("the busiest level did not open for editing");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>Grabs the first obstacle's position knob and moves it past the tap threshold.</summary>
    private void Grab()
    {
        var obstacle = Manager.levelData!.obstacles.First(o => Manager.FindObstacleInstance(o)?.editorHandle != null);
        var handle = Manager.FindObstacleInstance(obstacle)!.editorHandle!;
        var p = handle.positionHandle.Transform.Position;
        _knob = new Vector3(p.X, p.Y, 4);
        _offset = 0;
        _input.MovePointer(Screen(_knob));
        _host.Step();
        _input.PressButton();
        _host.Step();
        Move(0.6f);
    }

    private void Move(float dx)
    {
        _offset += dx;
        _input.MovePointer(Screen(_knob + new Vector3(_offset, 0, 0)));
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [IterationSetup(Target = nameof(FrameWhileDraggingAHandle))]
    public void GrabForTheDrag()
    {
        _input.ReleaseButton();
        _host.RunFrames(3);
        Grab();
        _host.RunFrames(2);
        Move(0.37f);
    }

    /// <summary>A frame while the knob is held and moved: the snap, the record's position and the object's preview.</summary>
    [Benchmark]
    public void FrameWhileDraggingAHandle() => _host.Step();

    [IterationSetup(Target = nameof(ReleaseRebuildAndStore))]
    public void GrabForTheRelease()
    {
        _input.ReleaseButton();
        _host.RunFrames(3);
        Grab();
        _host.RunFrames(3);
        _input.ReleaseButton();
    }

    /// <summary>The release frame (record written, the whole level rebuilt from it) and the next, which stores it.</summary>
    [Benchmark]
    public void ReleaseRebuildAndStore()
    {
        _host.Step();
        _host.Step();
    }

    private static int Busiest(LocalDB db)
    {
        int best = GameGlobals.first_level_id, most = -1;
        foreach (var stage in db.GetStages(1).Concat(db.GetStages(2)))
            foreach (var level in db.GetStageLevels(stage.id))
            {
                var data = db.GetLevelDataForLevel(level);
                int count = data.obstacles.Count + 2 * data.ballItems.Count;
                if (count > most)
                    (best, most) = (level.id, count);
            }
        return best;
    }
}
