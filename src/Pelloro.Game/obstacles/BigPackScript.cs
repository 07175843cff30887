using System.Globalization;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// A pack that fills a rectangle with small obstacles of one kind, 1.5 apart in three depth layers: a row of
/// wooden columns, or a heap of anything else. The pack's origin is its corner piece; the pieces extend to +x
/// and +y from it and are the pack's children.
/// </summary>
public class BigPackScript : Behaviour
{
    private const float Spacing = BuildMeasures.PackSpacing;

    /// <summary>Most columns and rows a pack holds: enough to fill the whole board.</summary>
    public const int MaxCells = BuildMeasures.PackCells;

    private int _packIndex;
    private int _pieceCount;

    public void Setup(float width, float height, bool paused, ObstacleType obstacleType)
    {
        int nx = GameMath.RoundToInt(width / Spacing), ny = GameMath.RoundToInt(height / Spacing);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Setup BigPack {obstacleType} width:{width} height:{height}"));
        if (nx > MaxCells || ny > MaxCells)
        {
            Log.Error($"A pack of {nx} x {ny} pieces is built with at most {MaxCells} columns and rows");
            nx = Math.Min(nx, MaxCells);
            ny = Math.Min(ny, MaxCells);
        }
        _packIndex = GetComponent<ObstacleScript>()?.index ?? 0;
        _pieceCount = 0;
        if (obstacleType == ObstacleType.Wall)
            return;
        var template = PrefabManager.instance?.getPrefab("Obstacles/" + obstacleType);
        if (template is null)
        {
            Log.Error("prefab not found:" + obstacleType);
            return;
        }
        var record = GetComponent<ObstacleScript>()?.obstacle;
        if (obstacleType == ObstacleType.WoodBox)
            Columns(template, nx, width, height, paused);
        else
            Heap(template, nx, ny, obstacleType, paused, record);
    }

    /// <summary>Destroys every piece, before the editor builds the pack again.</summary>
    public void CleanUp()
    {
        Log.Info("CleanUp BigPack");
        foreach (var child in Transform.Children)
            SceneObject.Destroy(child.SceneObject);
    }

    private void Columns(SceneObject template, int nx, float width, float height, bool paused)
    {
        int n = 0;
        for (int k = -BuildMeasures.PackLayers / 2; k <= BuildMeasures.PackLayers / 2; k++)
        {
            for (int i = 0; i < nx; i++)
            {
                var piece = Piece(template, "WB_" + n++, new Vector3(Spacing * i, 0, Spacing * k), paused);
                piece.Transform.LocalEulerAngles = Vector3.Zero;
                // Each column is one spacing wide: a box as wide as the whole pack would overlap its neighbours.
                if (piece.GetComponent<BoxMeshScript>() is { } box)
                    box.Setup(Spacing, height, Spacing);
                else
                    piece.Transform.LocalScale = new Vector3(Spacing, height, Spacing);
                if (piece.GetComponent<Rigidbody>() is { } body)
                    body.Mass = (width + height) * 0.42f * 0.5f;
                MarkPiece(piece, null, paused);
            }
        }
    }

    private void Heap(SceneObject template, int nx, int ny, ObstacleType type, bool paused, Obstacle? record)
    {
        for (int layer = 0; layer < BuildMeasures.PackLayers; layer++)
        {
            for (int j = 0; j <= ny; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    var piece = Piece(template, type.ToString() + layer, new Vector3(Spacing * i, Spacing * j, Spacing * (layer - BuildMeasures.PackLayers / 2)), paused);
                    piece.Transform.EulerAngles = Vector3.Zero;
                    piece.Transform.LocalScale = new Vector3(Spacing);
                    MarkPiece(piece, record, paused);
                    if (piece.GetComponent<ObstacleScript>()?.rollSource is { } roll)
                        roll.Stop();
                    if (type == ObstacleType.MiniBall)
                        piece.GetComponent<MiniBallScript>()?.Setup();
                }
            }
        }
    }

    private SceneObject Piece(SceneObject template, string name, Vector3 localPosition, bool paused)
    {
        var piece = SceneObject.Instantiate(template, Transform);
        piece.Name = name;
        piece.Transform.LocalPosition = localPosition;
        if (piece.GetComponent<Rigidbody>() is { } body)
            body.IsKinematic = paused;
        return piece;
    }

    /// <summary>
    /// Index of the n-th piece of the pack of <paramref name="packIndex"/> in recorded solutions: below zero, where
    /// no record or cut half is ever numbered, and the same in every build of the level.
    /// </summary>
    public static int PieceIndex(int packIndex, int n) => -1 - packIndex * (BuildMeasures.PackLayers * (MaxCells + 1) * MaxCells) - n;

    /// <summary>
    /// Flags a piece as part of the pack under its own index; heap pieces wear the pack's skin and colour. A piece
    /// made while the level is paused counts as paused, so that the next resume sets it free.
    /// </summary>
    private void MarkPiece(SceneObject piece, Obstacle? pack, bool paused)
    {
        if (piece.GetComponent<ObstacleScript>() is not { } script)
            return;
        script.bigPackChild = true;
        script.index = PieceIndex(_packIndex, _pieceCount++);
        script.paused = paused;
        if (pack is not null)
        {
            script.obstacle.skinType = pack.skinType;
            script.obstacle.ballColor = pack.ballColor;
        }
    }
}
