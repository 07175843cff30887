namespace Pelloro;

/// <summary>What the miner riding a MinerBall is doing.</summary>
public enum MinerState
{
    walking = 0,
    falling = 1,
    crashing = 2,
    dead = 3,
    winning = 4,
    pushing = 5,
}
