namespace Pelloro;

/// <summary>A coin that a ball picks up: counted by the game core once per coin, then out of play with a sparkle.</summary>
public class CoinScript : Behaviour, ITriggerHandler
{
    public ParticleSystem? particleSystem;
    public SceneObject? coin;
    public AudioSource? audioSource;

    /// <summary>A ball reaching the coin picks it up; a picked coin is on the hidden layer, which meets nothing.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<BallScript>() is not null || other.GetComponent<BallScript>() is not null)
            Pickup();
    }

    public void Pickup()
    {
        GameManager.instance?.TriggerCoin(this);
        coin?.SetActive(false);
        particleSystem?.Emit(20);
        OutOfPlay.Take(SceneObject, hideLooks: false);
        if (SettingsView.SoundAllowed && audioSource)
            audioSource!.Play();
        if (SettingsView.VibrateAllowed)
            Haptics.Impact(HapticImpact.Light);
    }
}
