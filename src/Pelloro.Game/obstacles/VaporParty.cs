namespace Pelloro;

/// <summary>The puff of steam where water put a fire out; it hisses once and goes after 5 seconds.</summary>
public class VaporParty : Behaviour
{
    private const float Lifetime = 5f;

    public AudioSource? audioSource;
    public AudioClip[] audioClips = [];

    protected override void OnStart()
    {
        if (audioSource && ClipChoice.Draw(audioClips, audioSource!.Clip) is { } clip)
        {
            audioSource.Clip = clip;
            audioSource.Play();
        }
        SceneObject.Destroy(SceneObject, Lifetime);
    }
}
