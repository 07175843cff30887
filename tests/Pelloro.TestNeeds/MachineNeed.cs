namespace Pelloro.Testing;

/// <summary>What a test needs of the machine beyond the SDK.</summary>
public enum MachineNeed
{
    /// <summary>Root, to mount a small disk of its own (SQLite must reach its files through this mount namespace).</summary>
    Root,

    /// <summary>A user and mount namespace of the test's own (`unshare -rm`), which a machine may keep from its users.</summary>
    UserNamespace,

    /// <summary>A virtual X server of the test's own, started through `xvfb-run`.</summary>
    VirtualDisplay,

    /// <summary>
    /// SQLite's shell with a working `.recover`, built by tools/sqlite-recover/build.sh and named by
    /// <see cref="MachineNeeds.SqliteRecoverVariable"/>: the reader of damaged files that trusts no header field.
    /// </summary>
    SqliteRecover,
}
