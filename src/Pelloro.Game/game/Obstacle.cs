/*
 * Holds the settings of every kind of level object in one flat record, with type telling the kinds
 * apart. In _height and _ballRadius a zero means "not set"; the height and ballRadius properties
 * resolve it to length or to a default for the kind, and are kept out of the JSON because they are
 * derived.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Pelloro;

/// <summary>One level object of a <see cref="LevelData"/>.</summary>
public class Obstacle
{
    public ObstacleType type = ObstacleType.Wall;
    public Vector2 pos = new(20, 20);
    public Vector2 endPos = new(30, 20);
    public PowerType power = PowerType.Bomb;
    public float length = 6;
    public float time = 6;
    public float rotation;
    public float radius = 3;
    public float offset;
    public float _ballRadius;
    public float _height;
    public CoinType coinType = CoinType.c1;
    public AnchorType anchorType = AnchorType.both;
    public float mass = 5;
    public ObstacleType childType = ObstacleType.Wall;
    public Skin skinType = Skin.Ball;
    public BallColor ballColor = BallColor.Green;
    public int version = 1;

    /// <summary>
    /// Needed because the copying constructor below suppresses the implicit one, and object
    /// initializers rely on it.
    /// </summary>
    public Obstacle()
    {
    }

    /// <summary>
    /// The editor's duplicate. Height and ball radius are copied resolved, so the copy stores the
    /// kind's defaults explicitly; coin, anchor and child kinds start afresh.
    /// </summary>
    public Obstacle(Obstacle template)
    {
        pos = template.pos;
        type = template.type;
        // Reads the resolved property but writes the raw field: a wall of length 6 with no height
        // gives a copy with _height 6, whose height no longer follows its length.
        _height = template.height;
        length = template.length;
        rotation = template.rotation;
        mass = template.mass;
        time = template.time;
        radius = template.radius;
        offset = template.offset;
        _ballRadius = template.ballRadius;
        version = template.version;
        power = template.power;
        endPos = template.endPos;
        ballColor = template.ballColor;
        skinType = template.skinType;
    }

    [JsonIgnore]
    public float height
    {
        // A cut hole's zero is a real height, so it is returned as it is instead of falling back
        // to length.
        get => type == ObstacleType.CutHole || _height != 0 ? _height : length;
        set
        {
            // Zero in _height would read back as length, so with no height set it is length that
            // has to become 0.
            if (value == 0 && type != ObstacleType.CutHole)
                length = 0;
            else
                _height = value;
        }
    }

    [JsonIgnore]
    public float ballRadius
    {
        get
        {
            // Assigning 0 therefore brings back the kind's default, such as 2.1 for a wood ball.
            if (_ballRadius != 0)
                return _ballRadius;
            return type switch
            {
                ObstacleType.MetalBall or ObstacleType.StoneBall or ObstacleType.WoodBall or ObstacleType.FireBall => 2.1f,
                ObstacleType.Bomb => 2.5f,
                ObstacleType.Balloon => 1.8f,
                _ => 0f,
            };
        }
        set => _ballRadius = value;
    }

    [JsonIgnore]
    public int coinValue => coinType switch
    {
        CoinType.c5 => 5,
        CoinType.c10 => 10,
        CoinType.c25 => 25,
        _ => 1,
    };
}
