namespace Pelloro;

/// <summary>One level: its balls with their baskets, its objects and a few level-wide settings.</summary>
public class LevelData
{
    public List<BallItem> ballItems = new();
    public List<Obstacle> obstacles = new();
    public int extraRows;
    public int level_id;
    public bool bannerAd;
    public string creator = "";
    public float zoomToFitWidth = 40;
    public int star3;
    public bool longLevel;
    public int cameraType;

    public LevelData()
    {
    }

    // The level number and stage index only matter to the caller; the record does not keep them.
    public LevelData(int level, int stageIndex)
    {
    }

    public void Reset()
    {
        ballItems = new List<BallItem>();
        obstacles = new List<Obstacle>();
        extraRows = 0;
    }
}
