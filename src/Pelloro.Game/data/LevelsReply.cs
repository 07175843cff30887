using System.Text.Json;

namespace Pelloro;

/// <summary>
/// A designer's reply of levels (the showroom, the designer's own levels, one level asked for by id), read
/// straight from the bytes on the worker that received it as a sync's reply is: its levels with the solutions
/// and comments that come with them, each list by its rows' rules and the levels' records checked.
/// </summary>
internal sealed class LevelsReply : SyncReply
{
    private LevelsReply()
    {
    }

    public ReplyRows<LocalDB.Level> Levels { get; } = new();

    public ReplyRows<LocalDB.LevelSolution> Solutions { get; } = new();

    public ReplyRows<LocalDB.LevelFeedback> Comments { get; } = new();

    public static LevelsReply Read(ReadOnlyMemory<byte> body)
    {
        var reply = new LevelsReply();
        reply.ReadObject(body, (ref Utf8JsonReader reader) =>
        {
            if (reply.ReadSyncProperty(ref reader))
                return;
            if (reader.ValueTextEquals("levels"u8))
            {
                reader.Read();
                reply.Levels.ReadRows(ref reader, LocalDB.Level.FromReply);
            }
            else if (reader.ValueTextEquals("solutions"u8))
            {
                reader.Read();
                reply.Solutions.ReadRows(ref reader, LocalDB.LevelSolution.FromReply);
            }
            else if (reader.ValueTextEquals("comments"u8))
            {
                reader.Read();
                reply.Comments.ReadRows(ref reader, LocalDB.LevelFeedback.FromReply);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        });
        reply.Levels.CheckContents();
        reply.Solutions.CheckContents();
        reply.Comments.CheckContents();
        return reply;
    }
}
