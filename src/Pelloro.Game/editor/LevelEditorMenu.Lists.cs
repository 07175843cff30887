using System.Globalization;
using System.Numerics;

namespace Pelloro;

// The level-lists page: the designer's own levels, the showroom and, for admins, the live levels of every
// stage and a look-up by id. Rows are built once per query; only the visible slice is drawn. The lists, and the
// creators of the rows drawn, are read off the main thread; the look-up of one id is not.
public partial class LevelEditorMenu
{
    public enum SearchSelection
    {
        myLevels = 0,
        showRoom = 1,
        stages = 2,
        advanced = 3,
    }

    private const float RowHeight = 22;

    /// <summary>Display names of the studio's own designers, by creator id.</summary>
    private static readonly Dictionary<int, string> StudioDesigners = new()
    {
        [1] = "Pelloro Studio",
        [2] = "Mara (Studio)",
        [3] = "Ivo (Studio)",
        [7] = "Tess (Studio)",
    };

    private static readonly string[] TwoTabs = ["My Levels", "Showroom"];
    private static readonly string[] FourTabs = ["My Levels", "Showroom", "All Stages", "Admin"];
    private static readonly string[] Pickers = ["Default", "Insane", "Creatives"];
    private static readonly Color PureGreen = new(0, 1, 0, 1);

    private SearchSelection _searchSelection = SearchSelection.myLevels;
    private readonly List<LevelInfo> _levelInfoList = new();

    /// <summary>The tab shown; a new one is read at the next pass, as when the designer picks it.</summary>
    internal SearchSelection searchSelection
    {
        get => _searchSelection;
        set
        {
            _searchSelection = value;
            levels = null;
        }
    }

    /// <summary>The rows of the list as shown.</summary>
    internal IReadOnlyList<LevelInfo> levelInfoList => _levelInfoList;
    private Vector2 _scrollPos;
    private int _picker_id = -1;
    private List<LocalDB.Stage>? _stageList;
    private int _stage_index;
    private int _stage_id = 1;
    private int _stageSolutions;
    private string _input_level_id = "";

    private void LevelLists(LocalDB db)
    {
        float W = _nativeWidth, H = _nativeHeight;
        int picked = Gui.SelectionGrid(new Rect(8, 22, W - 16, 30), (int)_searchSelection, db.isAdmin ? FourTabs : TwoTabs, db.isAdmin ? 4 : 2);
        if (picked != (int)_searchSelection)
            searchSelection = (SearchSelection)picked;
        float C = 0, B = 0;
        switch (_searchSelection)
        {
            case SearchSelection.myLevels:
            case SearchSelection.showRoom:
                if (levels == null)
                    ReadAside(db, _searchSelection);
                break;
            case SearchSelection.stages:
                C = 25;
                B = 58;
                StagesHeader(db, H);
                break;
            case SearchSelection.advanced:
                B = 100;
                Gui.Label(new Rect(10, 80, 200, 22), "Enter level ID:");
                _input_level_id = Gui.TextField(new Rect(210, 80, 100, 22), _input_level_id);
                if (Gui.Button(new Rect(10, 120, 80, 28), "Search")
                    && int.TryParse(_input_level_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                {
                    levels = db.GetLevelsForID(id);
                    ParseLevels(db);
                }
                break;
        }
        // The notices stand above New Level, and the rows end above them.
        string notice = _searchSelection is SearchSelection.myLevels or SearchSelection.showRoom ? Notice() : "";
        float noticeHeight = notice.Length > 0 ? Gui.CalcHeight(notice, W - 16) + 4 : 0;
        // While a tab's rows are read again, the rows it showed stay.
        if (levels != null || _shownTab == _searchSelection)
            Rows(db, W, H - noticeHeight, C, B);
        if (_searchSelection is SearchSelection.myLevels or SearchSelection.showRoom)
        {
            var background = Gui.BackgroundColor;
            Gui.BackgroundColor = PureGreen;
            if (Gui.Button(new Rect(8, H - 40, W - 16, 30), "New Level"))
            {
                if (_acceptedDisclaimer)
                    NewLevel();
                else
                    _showDisclaimer = true;
            }
            Gui.BackgroundColor = background;
            if (notice.Length > 0)
                Gui.Label(new Rect(8, H - 42 - noticeHeight, W - 16, noticeHeight), notice);
        }
    }

    /// <summary>Why the last new level was not created, and what became of the changes of the level last left.</summary>
    private string Notice() =>
        _newLevelMessage.Length > 0 && leftLevelNotice.Length > 0 ? _newLevelMessage + "\n" + leftLevelNotice : _newLevelMessage + leftLevelNotice;

    private void StagesHeader(LocalDB db, float H)
    {
        Gui.Label(new Rect(8, 60, 60, 28), "Picker:");
        int column = Gui.SelectionGrid(new Rect(80, 55, 250, 30), _picker_id - 1, Pickers, 3);
        if (column >= 0 && column + 1 != _picker_id)
        {
            _picker_id = column + 1;
            _stageList = db.GetStages(_picker_id);
            _stage_index = 0;
            levels = null;
        }
        if (_stageList is not { Count: > 0 } stages)
            return;
        if (Gui.Button(new Rect(8, 82, 28, 28), "<") && _stage_index > 0)
        {
            _stage_index--;
            levels = null;
        }
        Gui.Label(new Rect(40, 86, 250, 26), (_stage_index + 1) + ". " + stages[_stage_index].title);
        if (_stage_index < stages.Count - 1 && Gui.Button(new Rect(310, 82, 28, 28), ">"))
        {
            _stage_index++;
            levels = null;
        }
        if (_stage_index < stages.Count - 10 && Gui.Button(new Rect(340, 82, 28, 28), ">>"))
        {
            _stage_index += 10;
            levels = null;
        }
        if (levels == null)
        {
            _stage_id = stages[_stage_index].id;
            ReadAside(db, SearchSelection.stages, _stage_id);
        }
        Gui.Label(new Rect(35, H - 70, 150, 22), _stageSolutions + " solutions");
        if (_stageSolutions <= 19 && Gui.Button(new Rect(200, H - 70, 90, 22), "Download..."))
            db.DownloadSolutionsForStage(_stage_id);
    }

    private void Rows(LocalDB db, float W, float H, float C, float B)
    {
        int visible = (int)MathF.Round((H - 100) / RowHeight, MidpointRounding.ToEven);
        int count = _levelInfoList.Count;
        _scrollPos = Gui.BeginScrollView(new Rect(0, B + 60, W - 10, H - 105 - B), _scrollPos,
            new Rect(0, 0, W - 30, (count + 1) * RowHeight), false, true);
        int first = Math.Clamp((int)(_scrollPos.Y / RowHeight), 0, Math.Max(0, count - visible));
        float y = _scrollPos.Y;
        string? previousDay = null;
        int drawn = 0;
        List<int>? unnamed = null;
        for (int i = first; i < Math.Min(count, first + visible); i++)
        {
            var row = _levelInfoList[i];
            if (_searchSelection is SearchSelection.showRoom or SearchSelection.stages && _unnamed.Remove(i))
                (unnamed ??= new()).Add(i);
            if (_searchSelection == SearchSelection.showRoom && row.dayString != previousDay)
            {
                Gui.Label(new Rect(10, y + 4, 280, 22), row.dayString == _today ? "Today" : row.dayString == _yesterday ? "Yesterday" : row.dayString);
                y += 26;
            }
            previousDay = row.dayString;
            if (_searchSelection == SearchSelection.stages)
                Gui.Label(new Rect(10, y, 30, 30), row.numberField);
            if (Gui.Button(new Rect(C + 10, y, 60, 22), row.idText))
            {
                Gui.EndScrollView();
                OpenLevel(row.level_id);
                return;
            }
            switch (_searchSelection)
            {
                case SearchSelection.myLevels:
                    Gui.Label(new Rect(C + 80, y, 230 - C, 20), row.stateString);
                    break;
                case SearchSelection.showRoom:
                    Gui.Label(new Rect(80, y, 230, 20), row.timeString + " • " + row.creator);
                    break;
                case SearchSelection.stages:
                    Gui.Label(new Rect(C + 80, y, 155, 20), row.creator);
                    break;
                default:
                    Gui.Label(new Rect(80, y, 180, 20), row.stateString);
                    break;
            }
            if (row.solved)
                Gui.DrawTexture(new Rect(W - 80, y, 22, 22), checkmarkTexture);
            if (_unread.Contains(row.level_id))
                Gui.DrawTexture(new Rect(W - 55, y + 1, 18, 18), ChatBalloonTexture);
            y += RowHeight;
            drawn++;
        }
        if (unnamed != null)
            NameAside(db, unnamed);
        if (drawn == 0)
        {
            if (_searchSelection == SearchSelection.myLevels)
                Gui.Label(new Rect(10, 100, 350, 150), "Welcome to the Level Editor.\n\nStart creating your first level by tapping 'New Level' below.");
            else
                Gui.Label(new Rect(0, 100, 350, 150), "No levels found.");
        }
        Gui.EndScrollView();
    }

    // The rows whose creator is not looked up yet. A creator's name lives in the level's stored record, which is read
    // whole to find it: only the rows drawn are, and on a worker, so a showroom of a thousand levels that just arrived
    // costs no frame its records. A row shows its creator a few frames after it is first drawn.
    private readonly HashSet<int> _unnamed = new();
    private List<LocalDB.Level> _listed = new();

    // The levels of the list with a comment of another player not read yet, read with the list.
    private HashSet<int> _unread = new();

    private void NameAside(LocalDB db, List<int> unnamed)
    {
        int asked = _asked;
        var rows = unnamed.Select(i => _listed[i]).ToList();
        string[] Read() => rows.Select(row => CreatorOf(db, row)).ToArray();
        db.ReadAside(Read, creators =>
        {
            if (asked != _asked)
                return;
            creators ??= Read();
            for (int k = 0; k < unnamed.Count; k++)
                _levelInfoList[unnamed[k]].creator = creators[k];
        });
    }

    private static string CreatorOf(LocalDB db, LocalDB.Level row)
    {
        if (StudioDesigners.TryGetValue(row.creator, out var studio))
            return studio;
        string creator = db.GetLevelForID(row.id) is { } stored ? db.GetLevelDataForLevel(stored).creator ?? "" : "";
        return creator.Length > 0 ? creator : row.creator.ToString(CultureInfo.InvariantCulture);
    }

    // The tab whose rows are being read off the main thread, and the asking of the rows (see levels) the read answers.
    private SearchSelection? _reading;
    private int _readingAsked;

    // The tab the rows in _levelInfoList were listed for.
    private SearchSelection? _shownTab;

    /// <summary>
    /// Reads the rows of a tab and what each row shows on a worker: on the main thread the query, with every row's
    /// record, held a frame some 60 ms for a thousand levels. The rows come without their records, which only the drawn
    /// rows' creators need (see <see cref="CreatorOf"/>), and a live level's name reads its stage's order once, no record
    /// either. Only the solved and unread marks are read here, in one query each of the player's file, which the worker
    /// does not reach.
    /// </summary>
    private void ReadAside(LocalDB db, SearchSelection tab, int stage_id = 0)
    {
        if (_reading == tab && _readingAsked == _asked)
            return;
        _reading = tab;
        _readingAsked = _asked;
        int asked = _asked;
        string user_id = db.user_id;
        var now = Time.Now;
        bool admin = db.isAdmin;
        ReadRows Read()
        {
            var rows = tab switch
            {
                SearchSelection.myLevels => db.GetLevelsByCreator(user_id, LocalDB.Level.AllButRecord),
                SearchSelection.showRoom => db.GetShowroomLevels(now, admin, LocalDB.Level.AllButRecord),
                _ => db.GetStageLevels(stage_id, LocalDB.Level.AllButRecord),
            };
            return new ReadRows(rows, Infos(rows, LevelNames(db)), tab == SearchSelection.stages ? db.CountStageSolutions(stage_id) : 0);
        }
        db.ReadAside(Read, read =>
        {
            if (asked != _asked || tab != _searchSelection)
                return;
            _reading = null;
            read ??= Read();
            levels = read.Rows;
            _stageSolutions = read.Solutions;
            List(db, read.Rows, read.Infos);
        });
    }

    private sealed record ReadRows(List<LocalDB.Level> Rows, List<LevelInfo> Infos, int Solutions);

    private void ParseLevels(LocalDB db) => List(db, levels ?? [], Infos(levels ?? [], LevelNames(db)));

    // Live levels' names for one list: each stage's place and order read once.
    private static Func<LocalDB.Level, string> LevelNames(LocalDB db)
    {
        var stages = new Dictionary<int, (int, List<int>)>();
        return row => LocalDB.NameOfLevel(row, stage_id => stages.TryGetValue(stage_id, out var order) ? order : stages[stage_id] = db.StageOrder(stage_id));
    }

    private void List(LocalDB db, List<LocalDB.Level> rows, List<LevelInfo> infos)
    {
        _levelInfoList.Clear();
        _levelInfoList.AddRange(infos);
        _unnamed.Clear();
        _listed = rows;
        _shownTab = _searchSelection;
        var solved = db.IsSolved();
        _unread = db.LevelsWithUnreadFeedback();
        for (int i = 0; i < infos.Count; i++)
        {
            _unnamed.Add(i);
            infos[i].solved = solved(infos[i].level_id);
        }
    }

    // What each row shows but its creator and its solved mark. It may run on the worker: it reads the rows and, for a live
    // level's place, the content file, nothing else.
    private static List<LevelInfo> Infos(List<LocalDB.Level> rows, Func<LocalDB.Level, string> nameOfLevel)
    {
        var infos = new List<LevelInfo>(rows.Count);
        int n = 1;
        foreach (var row in rows)
        {
            var info = new LevelInfo
            {
                level_id = row.id,
                idText = row.id.ToString(CultureInfo.InvariantCulture),
                numberField = n++ + ".",
                state = (LocalDB.LevelState)row.state,
            };
            if (string.IsNullOrEmpty(row.last_change))
                row.last_change = "2020-10-07 00:00:00";
            info.last_change = row.last_change;
            if (DateTime.TryParse(row.last_change, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
            {
                var local = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
                info.dayString = local.ToString("yyyy-MM-dd", Swedish);
                info.timeString = local.ToString("HH:mm", Swedish);
            }
            info.difficulty = LevelEditor.DifficultyName(row.difficulty);
            info.stateString = (LocalDB.LevelState)row.state switch
            {
                LocalDB.LevelState.New => "Editing",
                LocalDB.LevelState.InReview => "In review",
                LocalDB.LevelState.Live => row.stage_id == -2 ? "Daily puzzle • " + info.difficulty : nameOfLevel(row),
                LocalDB.LevelState.Removed => "Not qualified",
                LocalDB.LevelState.Ready => "Ready",
                _ => row.state.ToString(CultureInfo.InvariantCulture),
            };
            infos.Add(info);
        }
        return infos;
    }
}
