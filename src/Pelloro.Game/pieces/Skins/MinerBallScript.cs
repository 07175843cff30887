/*
 * Drives the rider's pose, animation and sounds from the ball's physics through one state field.
 * Physics steps and contacts only set the targets newTurn and newBallAngle; OnLateFrame eases the
 * shown angles towards them. Touching an obstacle puts a falling miner back to walking, and losing
 * the last touched obstacle while walking starts a jump. Crashing and winning are entered by calls
 * from other classes, such as the basket's call to StartWinning.
 */
using System.Collections;
using System.Numerics;

namespace Pelloro;

/// <summary>
/// The miner riding the MinerBall: walks with the ball's speed, leans so that it stands upright on the ground
/// under the ball, jumps when the ball leaves its last obstacle and cheers in its basket.
/// </summary>
public sealed class MinerBallScript : Behaviour, IContactHandler
{
    public Rigidbody? thisRigidbody;
    public Transform? rotateZ;
    public Transform? rotateY;
    public Renderer? thisRenderer;
    public Animator? animator;
    public MinerSoundScript? minerSounds;
    public BallScript? ball;

    public MinerState state = MinerState.walking;
    /// <summary>
    /// Obstacle colliders being touched now; when a walking miner's list runs empty, it jumps.
    /// </summary>
    public List<Collider> colliders = new();
    public float maxSpeed = 10;
    public float speedX;
    public float ballAngle;
    public float newBallAngle;
    public float turn;
    public float newTurn;

    protected override void OnStart() => StartRoutine(nameof(Dress));

    private IEnumerator Dress()
    {
        yield return Wait.EndOfFrame;
        if (thisRenderer is not null && ball is not null && thisRenderer.Material is { } material)
        {
            material.SetColor(Material.ColorProperty, ball.color);
            material.SetColor(Material.EmissionColorProperty, ball.color * 0.25f);
        }
        // Each miner starts its walk at its own point of the cycle, so that miners do not walk in step.
        animator?.Play("Walking", 0, RandomSource.Value);
    }

    protected override void OnPhysicsStep()
    {
        switch (state)
        {
            // Only the lean is reset here; newTurn keeps its last walking value, so the miner
            // faces the same way in the air.
            case MinerState.falling:
                newBallAngle = 0;
                break;
            case MinerState.walking when thisRigidbody is not null && rotateZ is not null:
                // Speed is measured along the leaned frame's right axis, so on a slope it follows
                // the ground, and its sign gives the walking direction.
                speedX = Vector3.Dot(thisRigidbody.Velocity, rotateZ.Right);
                if (MathF.Abs(speedX) > maxSpeed)
                    speedX = MathF.Sign(speedX) * maxSpeed;
                animator?.SetFloat("Speed", MathF.Abs(speedX * 0.5f));
                // With maxSpeed 10 this is speedX times -36: a speed of 1 turns the miner to -36
                // degrees, and from 2.5 upwards it is held at -90.
                newTurn = Math.Clamp(speedX * -90 / maxSpeed * 4, -90, 90);
                break;
        }
    }

    protected override void OnLateFrame()
    {
        // Each frame closes 5% of the gap for the lean and 10% for the turn: from 0 towards a turn
        // of 90 come 9, then 17.1.
        ballAngle = 0.95f * ballAngle + 0.05f * newBallAngle;
        // The lean is set as a world angle, so the ball's own rolling does not tip the miner over;
        // the turn below is local, within its parent's frame.
        if (rotateZ is not null)
            rotateZ.EulerAngles = new Vector3(0, 0, ballAngle);
        turn = 0.9f * turn + 0.1f * newTurn;
        if (rotateY is not null)
            rotateY.LocalEulerAngles = new Vector3(0, turn, 0);
    }

    public void OnContactEnter(Contact contact)
    {
        var other = contact.Collider;
        if (other.GetComponent<ObstacleScript>() is null)
            return;
        // OnContactExit removes one entry per collider, so a duplicate would keep the count above
        // zero and suppress the jump.
        if (!colliders.Contains(other))
            colliders.Add(other);
        minerSounds?.SetMaterial(other.SceneObject.Tag);
        switch (state)
        {
            case MinerState.walking or MinerState.falling:
                CancelScheduled("StartFalling");
                state = MinerState.walking;
                animator?.SetBool("isFalling", false);
                break;
            // StartCrashing only arms this case; the next obstacle the ball enters makes the miner
            // dead. The winning and dead states pass through unchanged.
            case MinerState.crashing:
                state = MinerState.dead;
                animator?.SetBool("isDead", true);
                if (minerSounds is not null)
                    minerSounds.Voice(minerSounds.hurtClips, true);
                break;
        }
    }

    public void OnContactStay(Contact contact)
    {
        var position = Transform.Position;
        for (int i = 0; i < contact.ContactCount; i++)
        {
            var point = contact.GetContact(i);
            var dir = point.Point - position;
            if (dir == Vector3.Zero)
                continue;
            // Only points within about 37 degrees of straight down count as ground, so walls and
            // ceilings do not change the lean.
            if (Vector3.Dot(Vector3.Normalize(dir), -Vector3.UnitY) > 0.8f)
                newBallAngle = VXMath.FixAngle(VXMath.GetAngle(point.Point.X - position.X, point.Point.Y - position.Y, false) + 90);
        }
    }

    public void OnContactExit(Contact contact)
    {
        colliders.Remove(contact.Collider);
        // Leaving one of two touched obstacles does nothing; only the walking state jumps, so a
        // crashing or winning miner stays as it is.
        if (state == MinerState.walking && colliders.Count == 0)
            StartJumping();
    }

    public void StartJumping()
    {
        if (thisRigidbody is not null)
        {
            float sx = thisRigidbody.Velocity.X < 0 ? -1 : 1;
            // The change in velocity is 1 sideways and 4 up, whatever the mass; a ball with no
            // sideways speed is pushed to the right.
            thisRigidbody.AddForce((Vector3.UnitX * 0.5f * sx + Vector3.UnitY * 2) * 2, ForceMode.VelocityChange);
        }
        animator?.SetTrigger("startJumping");
        animator?.SetBool("isFalling", false);
        if (minerSounds is not null)
        {
            minerSounds.Voice(minerSounds.jumpClips, true);
            // This must come before the state turns to falling, because Step is silent unless the
            // miner is walking or pushing.
            minerSounds.Step(minerSounds.leftSource);
        }
        state = MinerState.falling;
        // The landing cancels this call; nothing answers it when it comes, so a long fall ends at the next landing.
        if (IsActiveAndEnabled)
            Schedule("StartFalling", 1.5f);
    }

    /// <summary>Answers the call the jump schedules: the miner keeps falling until it lands on an obstacle.</summary>
    public void StartFalling()
    {
    }

    public void StartCrashing()
    {
        animator?.SetBool("isFalling", false);
        animator?.SetTrigger("startCrashing");
        state = MinerState.crashing;
    }

    public void StartWinning()
    {
        state = MinerState.winning;
        animator?.SetTrigger("startWinning");
        animator?.SetFloat("Speed", 0);
        // OnPhysicsStep sets no targets while winning, so these zeros are needed to ease the miner
        // out of its last walking pose.
        newBallAngle = 0;
        newTurn = 0;
    }
}
