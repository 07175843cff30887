namespace Pelloro;

/// <summary>A coin that a ball picks up: counted by the game core once per coin, then out of play with a sparkle.</summary>
public class CoinScript : Behaviour
{
    public ParticleSystem? particleSystem;
    public SceneObject? coin;
    public AudioSource? audioSource;

    public void Pickup()
    {
        GameManager.instance?.TriggerCoin(this);
        coin?.SetActive(false);
        particleSystem?.Emit(20);
        SceneObject.Layer = Layers.NameToLayer("hidden");
        if (SettingsView.instance is not { soundOn: false } && audioSource)
            audioSource!.Play();
        if (SettingsView.instance is not { vibrateOn: false })
            Haptics.Impact(HapticImpact.Light);
    }
}
