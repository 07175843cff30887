namespace Pelloro.Engine.Services.Ads;

/// <summary>A mediation network behind the ads service; it is told whether the player consented to personalised ads.</summary>
public sealed class MediationAdapter(string name)
{
    private readonly List<bool> calls = [];

    public string Name { get; } = name;

    /// <summary>The last consent given, or null before the first call.</summary>
    public bool? Consent => calls.Count == 0 ? null : calls[^1];

    /// <summary>Every consent value given, oldest first.</summary>
    public IReadOnlyList<bool> Calls => calls;

    public void SetConsent(bool consent) => calls.Add(consent);

    internal void Reset() => calls.Clear();
}
