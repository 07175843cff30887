/*
 * Turns the press, drag and release of a cut into a line and a moving blade. Pressed starts
 * BladeLoop and stops BladeCut, and an animated Released does the reverse, so the two routines
 * take turns at steering the blade. Neither moves it directly: they write pos, and OnLateFrame
 * puts pos and angle on bladeRot once a frame, after drawing the line between startTRN and endTRN.
 * While the line follows shapes, TraceLine overwrites pos before it is used. After the first
 * Pressed the blade object stays active and is hidden by a scale of 0.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The visible cut: a line from where the finger went down to where it is, hugging the shapes under it, an
/// end marker, and a spinning blade that waits at the line's start and on release runs through the board to
/// the far end. The game core stretches <see cref="box"/> itself and reads <see cref="startTRN"/> and
/// <see cref="endTRN"/>; this draws the rest.
/// </summary>
public class CutToolScript : Behaviour
{
    private const float TraceStep = 0.1f;
    private const float TraceRadius = 0.2f;
    /// <summary>
    /// Sweeps start at z -4 and run 10 units along +Z, so they cover the board down to z 6.
    /// </summary>
    private const float TraceFrom = -4f;
    private const float TraceLength = 10f;
    /// <summary>
    /// Lifts each traced point off the surface towards the sweep's origin, so the line lies just in
    /// front of the shape.
    /// </summary>
    private const float HugOffset = 0.01f;
    private const float WaitAtStart = 0.5f;
    private const float LoopLeg = 1f;
    private const float Shrink = 0.25f;
    private const float TrailTime = 0.25f;

    public Transform? box;
    public Transform? bladeRot;
    public Transform? bladeSpin;
    public LineRenderer? lineRenderer;
    public SpriteRenderer? endRenderer;
    public TrailRenderer? trailRenderer;
    public Transform? startTRN;
    public Transform? endTRN;
    public Transform? end;
    public bool loop = true;
    public bool showLine;
    public bool showTrail;
    public float cutTime = 0.2f;
    public int layerMask;
    public bool drawing;
    /// <summary>
    /// Where the blade goes at the next late frame; written by Pressed, TraceLine and both
    /// routines, so the last writer before that frame wins.
    /// </summary>
    public Vector3 pos;
    public float cutZ = 5;
    public float freeZ = -2.5f;
    public float spinSpeed = 200;
    public float angle;
    public float turn;
    public float spin;
    /// <summary>
    /// Depth of the blade: Pressed resets it to freeZ, BladeLoop keeps it there and BladeCut
    /// carries it on to cutZ.
    /// </summary>
    public float z;
    public AudioSource? audioSource;
    public List<AudioClip> audioClips = new();
    public bool isOverSlicableObject;
    public bool tutLine;
    public Color tutColor = Color.White;

    protected override void OnCreate()
    {
        box?.SceneObject.SetActive(false);
        bladeRot?.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        // The tutorial colour wins outright; otherwise the game's cut colour is used, and white
        // when there is no GameManager.
        Color color = tutLine ? tutColor : GameManager.instance?.cutColor ?? Color.White;
        if (lineRenderer)
        {
            lineRenderer!.StartColor = color;
            lineRenderer.EndColor = color;
        }
        if (endRenderer)
            endRenderer!.Color = color;
    }

    /// <summary>Lays the tool along the line from <paramref name="from"/> to <paramref name="to"/>: centred on it, its box as long as it and turned along it.</summary>
    public void Stretch(Vector3 from, Vector3 to)
    {
        Transform.Position = new Vector3((from.X + to.X) / 2, (from.Y + to.Y) / 2, Transform.Position.Z);
        if (box is null)
            return;
        var d = to - from;
        // Only X takes the line's length, so the box's own thickness and depth survive each
        // stretch.
        box.LocalScale = new Vector3(d.Length(), box.LocalScale.Y, box.LocalScale.Z);
        box.Rotation = GameMath.FromEuler(new Vector3(0, 0, 90 - VXMath.GetAngle(d.Y, d.X, false)));
    }

    /// <summary>The finger is down: the line shows and the blade waits at its start (hidden with <paramref name="hideTool"/>).</summary>
    public void Pressed(bool hideTool)
    {
        SetBladeScale(hideTool ? 0 : 1);
        SetTrail(false);
        z = freeZ;
        box?.SceneObject.SetActive(showLine);
        bladeRot?.SceneObject.SetActive(true);
        // Pressed may be called again while the finger stays down; only the first call places the
        // blade and touches the routines, so the loop is not restarted by each call.
        if (!drawing)
        {
            // Without the loop nothing else sets the blade at the line's start, unless TraceLine
            // is running.
            if (startTRN)
                pos = new Vector3(startTRN!.Position.X, startTRN.Position.Y, freeZ);
            if (loop)
                StartRoutine(nameof(BladeLoop));
            StopRoutine(nameof(BladeCut));
        }
        drawing = true;
    }

    /// <summary>The finger lifted: the line goes; with <paramref name="animate"/> the blade strokes through the board.</summary>
    public void Released(bool animate)
    {
        drawing = false;
        box?.SceneObject.SetActive(false);
        if (!animate)
            return;
        StopRoutine(nameof(BladeLoop));
        StartRoutine(nameof(BladeCut));
        // The order of the tests matters: PickClip reads audioSource, and with sound off it is not
        // called, so no number is taken from the level's stream.
        if (SettingsView.SoundAllowed && audioSource && PickClip() is { } clip)
        {
            audioSource!.Clip = clip;
            audioSource.Play();
        }
    }

    public void Hide()
    {
        drawing = false;
        box?.SceneObject.SetActive(false);
        SetTrail(false);
        SetBladeScale(0);
        StopRoutine(nameof(BladeLoop));
    }

    public void HideTool() => SetBladeScale(0);

    // Another clip than the one the source holds, drawn from the level's stream; a list without a second
    // clip plays its only one.
    private AudioClip? PickClip()
    {
        var current = audioSource!.Clip;
        if (audioClips.Count == 0)
            return null;
        // Has to come before the redraw loop, which could not end if each entry were the clip
        // already held.
        if (!audioClips.Exists(c => c != current))
            return audioClips[0];
        AudioClip clip;
        do
            clip = audioClips[VXRandom.Range(0, audioClips.Count, false)];
        while (clip == current);
        return clip;
    }

    protected override void OnLateFrame()
    {
        if (!startTRN || !endTRN)
            return;
        Vector3 start = startTRN!.Position, finish = endTRN!.Position;
        Vector3 d = finish - start;
        if (GameGlobals.followShapesOn && drawing)
            TraceLine(start, d);
        else if (lineRenderer)
        {
            lineRenderer!.PositionCount = 2;
            lineRenderer.SetPosition(0, start);
            lineRenderer.SetPosition(1, finish);
        }

        if (end && box)
        {
            Vector3 s = box!.LocalScale;
            // Undoes the box's stretch so the marker keeps its size: a box 4 long gives the marker
            // an X scale of 0.25. The floor avoids dividing by zero on a line of no length.
            end!.LocalScale = new Vector3(1 / MathF.Max(0.00001f, s.X), 1 / s.Y, 1 / s.Z);
        }

        spin -= Time.FrameTime * spinSpeed;
        if (bladeSpin)
            bladeSpin!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * GameMath.Deg2Rad);

        if (!loop)
        {
            float target = VXMath.GetAngle(d.X, d.Y, false);
            turn = VXMath.FixAngle(target - angle);
            // On lines longer than 1 the blade closes a share of the remaining turn each frame,
            // half of it at 60 frames a second; on shorter ones, where a small finger move swings
            // the direction widely, it takes the angle at once.
            if (d.Length() > 1)
                angle += turn * Time.FrameTime * 30;
            else
                angle = target;
        }
        if (bladeRot)
        {
            bladeRot!.Rotation = GameMath.FromEuler(new Vector3(0, 0, angle));
            bladeRot.Position = pos;
        }
    }

    // The line follows the shapes under it, one sphere sweep through the board every 0.1 units.
    private void TraceLine(Vector3 start, Vector3 d)
    {
        float distance = d.Length();
        // Rounding up lets the last point pass the finger by less than one step: a line of 0.25
        // gives n = 3 and points at 0, 0.1, 0.2 and 0.3. A line of no length gives n = 0 and a
        // single point.
        int n = (int)MathF.Ceiling(distance / TraceStep);
        Vector3 along = distance > 0 ? d / distance : Vector3.Zero;
        bool vibrate = SettingsView.VibrateAllowed;
        // Starts from the last frame's answer. Along the line a cuttable hit sets it, a miss
        // clears it and a hit on anything else leaves it, so the stretch after the last miss
        // decides.
        bool over = isOverSlicableObject;
        if (lineRenderer)
            lineRenderer!.PositionCount = n + 1;
        Vector3 point = default;
        for (int i = 0; i <= n; i++)
        {
            Vector3 s = new Vector3(start.X, start.Y, 4) + along * (TraceStep * i);
            if (Physics.SphereCast(new Vector3(s.X, s.Y, TraceFrom), TraceRadius, Vector3.UnitZ, out var hit, TraceLength, layerMask))
            {
                point = hit.Point - new Vector3(0, 0, HugOffset);
                if (vibrate && IsCuttable(hit.SceneObject))
                    over = true;
            }
            else
            {
                point = s;
                if (vibrate)
                    over = false;
            }
            if (i == 0)
                pos = point + new Vector3(0, 0, freeZ);
            lineRenderer?.SetPosition(i, point);
        }
        // Compared with the stored state so that the tap comes once per change, not on each frame
        // spent over a shape.
        if (vibrate && over != isOverSlicableObject)
        {
            Haptics.Impact(HapticImpact.Light);
            isOverSlicableObject = over;
        }
        // Under a box of no length the marker cannot be placed by its world point; it already sits at the line's start.
        if (end && box && box!.LocalScale.X > 0.00001f)
            end!.Position = point;
    }

    /// <summary>
    /// Bone colliders sit on the bones, not on the rope's own object, so the RopeScript is sought
    /// two levels above the hit. A chain does not match, since ChainScript is no RopeScript.
    /// </summary>
    private static bool IsCuttable(SceneObject hit) =>
        hit.GetComponent<SlicableObject>() is not null
        || hit.Transform.Parent?.Parent?.SceneObject.GetComponent<RopeScript>() is not null;

    private IEnumerator BladeLoop()
    {
        trailRenderer?.Clear();
        if (trailRenderer)
            trailRenderer!.Time = 0;
        yield return null;
        float elapsed = 0;
        while (elapsed < WaitAtStart)
        {
            if (startTRN)
                pos = new Vector3(startTRN!.Position.X, startTRN.Position.Y, z);
            elapsed = MathF.Min(WaitAtStart, elapsed + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }
        // Runs until StopRoutine ends it. Each leg starts with elapsed at 0 and so yields at least
        // once, which keeps this loop from blocking the frame.
        while (true)
        {
            for (int leg = 0; leg < 2; leg++)
            {
                bool outward = leg == 0;
                elapsed = 0;
                while (elapsed < LoopLeg)
                {
                    if (startTRN && endTRN)
                    {
                        // The ends are read anew each frame, so the stroke follows the line while
                        // the finger drags it.
                        Vector3 a = outward ? startTRN!.Position : endTRN!.Position;
                        Vector3 b = outward ? endTRN!.Position : startTRN!.Position;
                        Vector3 p = VXLerp.EaseInOutCubic(a, b, elapsed, LoopLeg);
                        pos = new Vector3(p.X, p.Y, z);
                    }
                    elapsed = MathF.Min(LoopLeg, elapsed + Time.FrameTime);
                    yield return Wait.EndOfFrame;
                }
            }
        }
    }

    private IEnumerator BladeCut()
    {
        float duration = cutTime;
        Vector3 from = bladeRot ? bladeRot!.Position : pos;
        Vector3 to = endTRN ? endTRN!.Position : from;
        // The blade may be caught anywhere on its loop, so it strokes to the farther end: on a
        // line from x 0 to x 6, a blade at x 5 runs back to 0.
        if (startTRN && Vector3.Distance(startTRN!.Position, from) > Vector3.Distance(to, from))
            to = startTRN.Position;
        SetBladeScale(1);
        trailRenderer?.Clear();
        yield return null;

        if (showTrail && trailRenderer)
        {
            trailRenderer!.Time = TrailTime;
            SetTrail(true);
        }
        float elapsed = 0;
        while (elapsed < duration)
        {
            Vector3 p = VXLerp.EaseOutCubic(from, to, elapsed, duration);
            z = VXLerp.LinearTween(freeZ, cutZ, elapsed, duration);
            pos = new Vector3(p.X, p.Y, z);
            // The cap at 1 holds the trail at full width until the easing from 2 towards 0.5 falls
            // below it, late in the stroke.
            if (trailRenderer)
                trailRenderer!.WidthMultiplier = MathF.Min(1, VXLerp.EaseInCubic(2, 0.5f, elapsed - duration / 2, duration / 2));
            elapsed = MathF.Min(duration, elapsed + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }

        elapsed = 0;
        while (elapsed < Shrink)
        {
            SetBladeScale(MathF.Min(1, VXLerp.EaseInCubic(1, 0, elapsed, Shrink)));
            elapsed = MathF.Min(Shrink, elapsed + Time.FrameTime);
            yield return Wait.EndOfFrame;
        }
        // The loop above ends once elapsed reaches Shrink, before drawing that last value, so the
        // scale of 0 is set here.
        SetBladeScale(0);
        SetTrail(false);
        if (trailRenderer)
            trailRenderer!.Time = 0;
        yield return null;
        trailRenderer?.Clear();
        yield return null;
        if (trailRenderer)
            trailRenderer!.Time = 0;
    }

    private void SetBladeScale(float s)
    {
        if (bladeRot)
            bladeRot!.LocalScale = new Vector3(s, s, s);
    }

    private void SetTrail(bool on)
    {
        if (trailRenderer)
            trailRenderer!.Enabled = on;
    }
}
