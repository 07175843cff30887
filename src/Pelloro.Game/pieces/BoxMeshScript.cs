namespace Pelloro;

/// <summary>Builds a bevelled box mesh for the object and its mesh collider.</summary>
public class BoxMeshScript : Behaviour
{
    public Mesh? mesh;

    public void Setup(float width, float height, float depth)
    {
    }

    public void CleanUp()
    {
    }
}
