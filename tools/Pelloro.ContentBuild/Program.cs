/*
 * Command-line entry that reads and checks a content folder, then writes the databases to an
 * output folder. It exits with 0 on success, 1 on a content fault and 2 on wrong usage.
 */
namespace Pelloro.ContentBuild;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Pelloro.ContentBuild <content folder> <output folder>");
            return 2;
        }
        try
        {
            // Reading comes before the output folder is touched, so refused content leaves earlier
            // databases as they were.
            var content = ContentSource.Read(args[0]);
            Directory.CreateDirectory(args[1]);
            PackagedDatabases.Write(content, args[1]);
            // Levels without a solution are a warning and leave the exit code at 0.
            foreach (int id in content.Unrecorded)
                Console.WriteLine("content: warning: level " + id + " is not packaged: it has no solution yet; record it with: "
                    + ContentSource.RecordCommand(id));
            Console.WriteLine($"content: {content.Stages.Count} stages, {content.LevelFiles.Count} levels, "
                + $"{content.SolutionFiles.Count} solutions, {content.Config.Count} config keys, {content.Texts.Count} texts -> {args[1]}");
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("content error: " + e.Message);
            return 1;
        }
    }
}
