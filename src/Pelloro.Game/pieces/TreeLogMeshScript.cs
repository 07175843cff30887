namespace Pelloro;

/// <summary>Builds a log's capped cylinder mesh.</summary>
public class TreeLogMeshScript : Behaviour
{
    public Mesh? mesh;

    public void Setup(float w, float h, float d)
    {
    }

    public static int[] CreateIndexBuffer(int vertexCount, int indexCount, int slices) => new int[indexCount];

    public void CleanUp()
    {
    }
}
