using System.Text.Json;

namespace Pelloro;

/// <summary>
/// A reply of rows to store, with its "status" and the "last_sync" the next sync asks from, both read the same way
/// whichever rows the reply carries.
/// </summary>
internal abstract class SyncReply : PostReply
{
    public int status { get; private set; }

    public string last_sync { get; private set; } = "";

    /// <summary>Takes the value of "status" or "last_sync" when the reader stands on either name; false for any other property.</summary>
    protected bool ReadSyncProperty(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("status"u8))
        {
            reader.Read();
            status = ReplyValue.Loose(ref reader);
            return true;
        }
        if (reader.ValueTextEquals("last_sync"u8))
        {
            reader.Read();
            last_sync = ReplyValue.Text(ref reader);
            return true;
        }
        return false;
    }
}
