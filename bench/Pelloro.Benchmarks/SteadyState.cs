namespace Pelloro.Benchmarks;

/// <summary>The warm-up of the benchmarks whose one invocation is one level build or one frame.</summary>
internal static class SteadyState
{
    // Such an invocation runs back to back with its set-up, and the runtime's tiered compiler moves the code they
    // run to its optimised form only after some hundred and fifty of them: the busiest level's build took 7 ms
    // until then and 1.4 ms after. A shorter warm-up times half-compiled code.
    public const int WarmupCount = 400;
}
