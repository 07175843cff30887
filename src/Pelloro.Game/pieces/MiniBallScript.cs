namespace Pelloro;

/// <summary>A small ball that is a level object: it wears the skin and colour of its record.</summary>
public class MiniBallScript : Behaviour
{
    public Rigidbody? thisRigidbody;
    public Color color;

    public void Setup()
    {
    }
}
