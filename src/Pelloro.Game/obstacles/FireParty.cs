/*
 * Turns the burn state of a FlamableScript into colour, flames and sound, one physics step at a
 * time. The owner calls Init once, sets the burn and heal times, then calls FireOn; later FireOff
 * or Dissolve. OnPhysicsStep reads the owner's fireState, moves counter and derives fireProgress
 * from it, which BurnProgress or DissolveProgress paints onto the materials. At the end of a burn
 * it calls the owner's FireDone, which calls back into Dissolve and moves the state on; the end of
 * a heal it writes to the owner itself. The glow and volume fades run beside this as routines.
 */
using System.Collections;

namespace Pelloro;

/// <summary>
/// The fire of one burning object: its flames, its colour as it burns, the step counter of burning, healing and
/// dissolving, and its sounds. It sits at the scene root, away from the level's pause messages; its owner pauses it.
/// </summary>
public class FireParty : Behaviour
{
    /// <summary>Steps from burnt out to gone.</summary>
    public const int DissolveSteps = 30;

    /// <summary>The float of the dissolve material that runs from 0 (whole) to 1 (gone).</summary>
    public const string DissolveProperty = "_DissolveProgress";

    private const float FadeTime = 1f;

    /// <summary>
    /// Dissolved destroys these parts but leaves them in the list, so the loops test a part before
    /// using it.
    /// </summary>
    public List<FirePart> fireParts = new();
    public List<Collider> colliders = new();
    /// <summary>
    /// Colliders of the remains: FlamablePartScript keeps them off until Dissolve switches them on.
    /// </summary>
    public List<Collider> inflamables = new();
    public List<SpriteRenderer> spriteParts = new();
    public Material? disolveMaterial;
    public Color glowColor = new(1f, 0.35f, 0.05f);
    public FlamableScript? flameScript;
    public ObstacleScript? obstacleScript;
    public BallScript? ballScript;
    /// <summary>
    /// Share of the present phase, clamped to 0 to 1. It also carries the burn across a change
    /// between burning and healing, whose step counts differ.
    /// </summary>
    public float fireProgress;
    public float startAlpha = 1;
    public int burnTime = 180;
    public int healTime = 300;
    /// <summary>
    /// Steps in the present phase: up while burning or dissolving, down while healing.
    /// </summary>
    public int counter;
    public AudioSource? audioSource;
    public AudioClip? burnClip;
    public bool paused;
    public Color meshColor = Color.White;
    public Color spriteColor = Color.White;

    /// <summary>Sorts the owner's parts into flames, colliders, remains and sprites and notes their colours.</summary>
    public void Init(List<FlamablePartScript> flamables, FlamableScript flameScript)
    {
        this.flameScript = flameScript;
        ballScript = flameScript.GetComponent<BallScript>();
        obstacleScript = flameScript.GetComponent<ObstacleScript>();
        foreach (var part in flamables)
        {
            if (!part)
                continue;
            if (part.GetComponent<Collider>() is { } collider)
                (part.inflamable ? inflamables : colliders).Add(collider);
            if (part.GetComponent<SpriteRenderer>() is { } sprite)
                spriteParts.Add(sprite);
            else if (part.GetComponent<Renderer>() is not null)
                AddFlames(part.Transform);
        }
        // Must follow the loop, which fills fireParts. The first mesh's colour stands for the
        // whole object: BurnProgress darkens from it, and healing returns to it.
        meshColor = fireParts.Count > 0 && fireParts[0].renderer?.SharedMaterial is { } material ? material.Color : Color.White;
        spriteColor = spriteParts.Count > 0 ? spriteParts[0].Color : Color.White;
        startAlpha = spriteColor.a;
    }

    public void FireOn()
    {
        // Turns the share burnt back into burn steps, so a half-healed object goes on from there:
        // 150 of 300 heal steps is 0.5, which gives step 90 of 180.
        counter = (int)MathF.Ceiling(fireProgress * burnTime);
        // An object that is not combustible gets no burn steps in OnPhysicsStep, so it glows
        // instead of darkening.
        if (flameScript is { combustible: false })
        {
            StopRoutine(nameof(Fade_Glow));
            StartRoutine(nameof(Fade_Glow), true);
        }
        if (!SettingsView.SoundAllowed || !audioSource)
            return;
        // Fade_Sound starts from the volume it finds, so silence has to be set first.
        audioSource!.Volume = 0;
        if (audioSource.Clip is { } loop)
            audioSource.Time = VXRandom.value * loop.Length;
        // A fade-out still running from FireOff would pull the volume down and stop the source at
        // its end.
        StopRoutine(nameof(Fade_Sound));
        StartRoutine(nameof(Fade_Sound), 1f);
        audioSource.Play();
    }

    public void FireOff()
    {
        FadeFire();
        StopRoutine(nameof(Fade_Glow));
        if (flameScript is { combustible: false })
            StartRoutine(nameof(Fade_Glow), false);
        // The same share in heal steps: 90 of 180 burnt gives 150 of 300. The owner switches to
        // healing right after this call.
        counter = (int)MathF.Ceiling(fireProgress * healTime);
        StopRoutine(nameof(Fade_Sound));
        StartRoutine(nameof(Fade_Sound), 0f);
    }

    /// <summary>Burnt out: the bodies go, the colliders switch off, the remains' colliders on, the flames turn to ash.</summary>
    public void Dissolve()
    {
        // Dissolving counts up from 0 to DissolveSteps, whatever the burn had reached.
        counter = 0;
        if (audioSource && burnClip is not null)
        {
            audioSource!.Clip = burnClip;
            audioSource.Time = RandomSource.Value * burnClip.Length;
            audioSource.Volume = 1;
            audioSource.Play();
        }
        ballScript?.rollSource?.Stop();
        if (obstacleScript?.rollSource is { } roll && roll)
            roll.Stop();
        foreach (var collider in inflamables)
            if (collider)
                collider.Enabled = true;
        foreach (var collider in colliders)
        {
            if (!collider)
                continue;
            // The collider's own body comes first, then the one it is attached to, since a part
            // may be a child of the object that carries the body.
            if ((collider.GetComponent<Rigidbody>() ?? collider.AttachedRigidbody) is { } body)
                BurntBodies.Remove(body);
            collider.Enabled = false;
        }
        foreach (var part in fireParts)
        {
            if (!part)
                continue;
            if (part.renderer && disolveMaterial is not null)
            {
                // One copy for each part, because DissolveProgress writes to the materials in
                // place and would otherwise change the shared template.
                var ash = new Material(disolveMaterial);
                ash.SetFloat(DissolveProperty, 0);
                part.renderer!.Materials = [ash];
            }
            part.FireDone();
        }
        // Ends a fade-in that may still run, then fades from the volume set above, so the burn
        // clip is heard for at most FadeTime.
        StopRoutine(nameof(Fade_Sound));
        StartRoutine(nameof(Fade_Sound), 0f);
    }

    /// <summary>Gone: the flame objects are hidden and destroyed; the burnt object stays, invisible and inert.</summary>
    public void Dissolved()
    {
        // OnPhysicsStep has no case for this state, so the counting ends here.
        if (flameScript)
            flameScript!.fireState = FireState.dissolved;
        int hidden = Layers.NameToLayer("hidden");
        foreach (var part in fireParts)
            if (part)
                part.SceneObject.Layer = hidden;
        foreach (var part in fireParts)
            if (part)
                SceneObject.Destroy(part.SceneObject);
    }

    /// <summary>
    /// The owner calls this just before it destroys the effect. The fades are cut where they stand,
    /// while FireOff fades back to dark and silence.
    /// </summary>
    public void StopFire()
    {
        FadeFire();
        StopRoutine(nameof(Fade_Glow));
        StopRoutine(nameof(Fade_Sound));
    }

    /// <summary>The flames stop; what burns goes on darkening.</summary>
    public void FadeFire()
    {
        foreach (var part in fireParts)
            if (part)
                part.Stop();
    }

    /// <summary>Darkens the burning meshes towards black and fades the sprites and overlays out with the burn.</summary>
    public void BurnProgress()
    {
        var black = new Color(0, 0, 0, 1);
        foreach (var part in fireParts)
        {
            if (!part)
                continue;
            spriteColor.a = VXLerp.EaseInOut(startAlpha, 0, fireProgress, 1);
            foreach (var sprite in spriteParts)
                if (sprite)
                    sprite.Color = spriteColor;
            if (!part.renderer)
                continue;
            var materials = part.renderer!.Materials;
            for (int i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { } material)
                    continue;
                // The first material is the body and darkens; on an obstacle they all do. Further
                // materials on other objects are overlays that keep their colour and lose only
                // alpha.
                if (i == 0 || obstacleScript is not null)
                    material.Color = VXLerp.EaseInOut(meshColor, black, fireProgress, 1);
                else
                {
                    var own = material.Color;
                    // The smaller alpha wins, so an overlay at 0.3 stays there while the sprites
                    // are still at 0.8.
                    own.a = MathF.Min(spriteColor.a, own.a);
                    material.Color = own;
                }
            }
        }
    }

    /// <summary>Eats the burnt meshes away; the colour's alpha follows, so plain drawing fades them too.</summary>
    public void DissolveProgress()
    {
        float progress = VXLerp.LinearTween(0, 1, fireProgress, 1);
        foreach (var part in fireParts)
        {
            if (!part || !part.renderer)
                continue;
            foreach (var material in part.renderer!.SharedMaterials)
            {
                if (material is null)
                    continue;
                material.SetFloat(DissolveProperty, progress);
                var color = material.Color;
                color.a = 1 - progress;
                material.Color = color;
            }
        }
    }

    /// <summary>
    /// OnPhysicsStep returns early while paused, so counter keeps its value and Resume goes on from
    /// the same step.
    /// </summary>
    public void Pause()
    {
        foreach (var part in fireParts)
            if (part)
                part.Pause();
        paused = true;
    }

    public void Resume()
    {
        foreach (var part in fireParts)
            if (part)
                part.Resume();
        paused = false;
    }

    public IEnumerator Fade_Glow(bool glow)
    {
        // Starting from the present emission lets a reversed fade turn round without a jump; with
        // no material it starts from black.
        var start = FirstMaterial()?.GetColor(Material.EmissionColorProperty) ?? Color.Black;
        var end = glow ? glowColor : Color.Black;
        for (var ease = new Tween(FadeTime); ease.Next(out float t);)
        {
            var color = VXLerp.EaseInOut(start, end, t, FadeTime);
            foreach (var part in fireParts)
            {
                if (!part || !part.renderer)
                    continue;
                foreach (var material in part.renderer!.Materials)
                {
                    material?.EnableKeyword(Material.EmissionKeyword);
                    material?.SetColor(Material.EmissionColorProperty, color);
                }
            }
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator Fade_Sound(float endVolume)
    {
        float start = audioSource ? audioSource!.Volume : 0;
        for (var ease = new Tween(FadeTime); ease.Next(out float t);)
        {
            if (audioSource)
                audioSource!.Volume = VXLerp.EaseInOut(start, endVolume, t, FadeTime);
            yield return Wait.EndOfFrame;
        }
        // Reached only when the fade runs to its end; a fade stopped early leaves the source
        // playing.
        if (endVolume == 0 && audioSource)
            audioSource!.Stop();
    }

    protected override void OnPhysicsStep()
    {
        if (paused || !flameScript)
            return;
        switch (flameScript!.fireState)
        {
            case FireState.dissolving:
                counter++;
                fireProgress = Math.Clamp(counter / (float)DissolveSteps, 0, 1);
                DissolveProgress();
                // Equality is enough, as Dissolve sets 0 and each step adds one. The last step has
                // already painted full progress before the parts go.
                if (counter == DissolveSteps)
                    Dissolved();
                break;
            case FireState.healing:
                counter--;
                fireProgress = healTime > 0 ? Math.Clamp(counter / (float)healTime, 0, 1) : 0;
                // A heal that starts at 0 (put out before it burnt a step) ends at once instead of counting below 0 for ever.
                if (counter <= 0)
                {
                    counter = 0;
                    flameScript.fireState = FireState.flamable;
                }
                BurnProgress();
                break;
            case FireState.burning when flameScript.combustible:
                // If the game core refuses FireDone, the state stays burning and the next step
                // asks again.
                counter++;
                fireProgress = burnTime > 0 ? Math.Clamp(counter / (float)burnTime, 0, 1) : 1;
                BurnProgress();
                // Flames stop 60 steps before the end, but not before step 30: a burn of 180 stops
                // them at 120, one of 80 at 30.
                if (counter == Math.Max(DissolveSteps, burnTime - 60))
                    FadeFire();
                // At or past: a burn time of 0 burns out at the first step.
                if (counter >= burnTime)
                    flameScript.FireDone();
                break;
        }
    }

    private Material? FirstMaterial() => fireParts.Count > 0 && fireParts[0] && fireParts[0].renderer ? fireParts[0].renderer!.SharedMaterial : null;

    /// <summary>
    /// Without the prefab a bare object carries the FirePart, so the mesh still gets its entry in
    /// fireParts and is darkened and dissolved.
    /// </summary>
    private void AddFlames(Transform part)
    {
        var flames = PrefabManager.instance?.getPrefab("FirePart") is { } template ? SceneObject.Instantiate(template) : new SceneObject("FirePart");
        var fire = flames.GetComponent<FirePart>() ?? flames.AddComponent<FirePart>();
        fire.Init(part);
        fireParts.Add(fire);
    }
}
