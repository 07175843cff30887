namespace Pelloro.Engine.Services.Ads;

/// <summary>A mediation network behind the ads service; it is told whether the player consented to personalised ads.</summary>
public sealed class MediationAdapter(string name)
{
    private readonly List<bool> _calls = [];

    public string Name { get; } = name;

    /// <summary>The last consent given, or null before the first call.</summary>
    public bool? Consent => _calls.Count == 0 ? null : _calls[^1];

    /// <summary>Every consent value given, oldest first.</summary>
    public IReadOnlyList<bool> Calls => _calls;

    public void SetConsent(bool consent) => _calls.Add(consent);

    internal void Reset() => _calls.Clear();
}
