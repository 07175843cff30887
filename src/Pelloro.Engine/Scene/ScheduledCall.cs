namespace Pelloro.Engine.Scene;

/// <summary>A method called by name at a game time, once or repeatedly.</summary>
internal sealed class ScheduledCall(Behaviour owner, string name, NamedMethods.Target method, double due, float interval)
{
    public Behaviour Owner { get; } = owner;
    public string Name { get; } = name;
    public NamedMethods.Target Method { get; } = method;
    public double Due { get; set; } = due;

    /// <summary>Seconds between repeats; negative for a single call.</summary>
    public float Interval { get; } = interval;

    public bool Cancelled { get; set; }
}
