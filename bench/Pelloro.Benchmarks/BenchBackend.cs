using Pelloro.TestSupport;

namespace Pelloro.Benchmarks;

/// <summary>The backend double on loopback, the game's posts signed with the secret it checks.</summary>
internal static class BenchBackend
{
    private const string Secret = "0123456789abcdef0123456789abcdef";

    public static BackendDouble Start()
    {
        Settings.Override(VXPostServer.SecretSetting, Secret);
        return BackendDouble.StartAsync(Secret).GetAwaiter().GetResult();
    }
}
