namespace Pelloro;

/// <summary>The goal celebration: a burst of gold sparks and a chime, gone after two seconds.</summary>
public class GoalPartyScript : Behaviour
{
    public float lifetime = 2;

    protected override void OnStart()
    {
        GetComponent<ParticleSystem>()?.Play();
        if (SettingsView.SoundAllowed)
            GetComponent<AudioSource>()?.Play();
        SceneObject.Destroy(SceneObject, lifetime);
    }
}
