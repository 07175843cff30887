/*
 * Checks how a setting is looked up, how its text becomes a flag, and the limits of the random
 * source. An override beats an environment variable, which beats the caller's fallback.
 */
namespace Pelloro.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The environment variable belongs to the whole process and an override lasts until Reset, so
    /// both are cleared after each test.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PELLORO_BACKEND_BASE_URL", null);
        Settings.Reset();
    }

    [Fact]
    public void EnvironmentOverridesAndTestOverridesWin()
    {
        Assert.Equal("fallback", Settings.Get("backend.base_url", "fallback"));
        Environment.SetEnvironmentVariable("PELLORO_BACKEND_BASE_URL", "http://127.0.0.1:5000/");
        Assert.Equal("http://127.0.0.1:5000/", Settings.Get("backend.base_url", "fallback"));
        Settings.Override("backend.base_url", "http://127.0.0.1:6000/");
        Assert.Equal("http://127.0.0.1:6000/", Settings.Get("backend.base_url", "fallback"));
        Settings.Reset();
        Assert.Equal("http://127.0.0.1:5000/", Settings.Get("backend.base_url", "fallback"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("no", false)]
    [InlineData("maybe", true)]
    public void FlagsReadCommonSpellingsAndFallBackOtherwise(string text, bool expected)
    {
        Settings.Override("development_build", text);
        Assert.Equal(expected, Settings.GetBool("development_build", true));
    }

    [Fact]
    public void RandomRangesStayInBounds()
    {
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(RandomSource.Value, 0f, 1f);
            Assert.InRange(RandomSource.Range(2f, 3f), 2f, 3f);
            // The whole-number range leaves out its upper end, so 0 to 3 gives 0, 1 or 2; an empty
            // range gives its start.
            Assert.InRange(RandomSource.Range(0, 3), 0, 2);
        }
        Assert.Equal(4, RandomSource.Range(4, 4));
    }
}
