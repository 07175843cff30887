/*
 * Runs a backend double for local use until it is told to stop. Main reads the options, takes the
 * key and password from the environment, starts the double, adds one account and prints the
 * settings to start the game with. It then waits on a task that the signal handlers complete,
 * after which the double is disposed. Exit codes are 0 for a normal stop or help, 2 for bad
 * options or missing settings, and 3 when the port cannot be opened.
 */
using System.Runtime.InteropServices;
using Pelloro.TestSupport;

namespace Pelloro.LocalBackend;

/// <summary>
/// The tests' backend double on a loopback port of one's choosing, with one designer's account, so the level editor
/// can be tried without the real backend. Its rows live in memory: what a session uploads is gone when it stops.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: PELLORO_BACKEND_SECRET=<key> PELLORO_DESIGNER_PASSWORD=<password> \
               dotnet run --project tools/Pelloro.LocalBackend -- [--port N] [--designer EMAIL] [--admin]
          --port N          the loopback port to listen on (default 8085)
          --designer EMAIL  the designer's login (default designer@localhost)
          --admin           the account is an administrator's too (it may set levels live)
        The key and the password are read from the environment, never from the command line, so neither
        shows in the process list. Start the game with the same PELLORO_BACKEND_SECRET and the URL printed.
        """;

    public static async Task<int> Main(string[] args)
    {
        int port = 8085;
        string email = "designer@localhost";
        // Levels are bit flags, so --admin below adds to the designer's rights and does not
        // replace them.
        int level = WizardBackend.Designer;
        for (int i = 0; i < args.Length; i++)
        {
            // An option whose guard fails falls through to default: "--port 70000" or a trailing
            // "--port" is reported by the option's name and ends with 2.
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                // The @ demanded here is what lets the account name be cut from the address
                // further down.
                case "--designer" when i + 1 < args.Length && args[i + 1].Contains('@'):
                    email = args[++i];
                    break;
                case "--admin":
                    level |= WizardBackend.Admin;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine("Pelloro.LocalBackend: " + args[i] + " is not an option here, or lacks its value");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        string? secret = Environment.GetEnvironmentVariable("PELLORO_BACKEND_SECRET");
        string? password = Environment.GetEnvironmentVariable("PELLORO_DESIGNER_PASSWORD");
        // An empty variable counts as unset, so the double does not start with a blank key or
        // password.
        if (string.IsNullOrEmpty(secret) || string.IsNullOrEmpty(password))
        {
            Console.Error.WriteLine("Pelloro.LocalBackend: set PELLORO_BACKEND_SECRET and PELLORO_DESIGNER_PASSWORD");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // Declared outside the try so that the catch covers starting alone; an IOException later
        // in the session is not mistaken for a port problem.
        BackendDouble backend;
        try
        {
            backend = await BackendDouble.StartAsync(secret, port);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Pelloro.LocalBackend: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 3;
        }
        await using (backend)
        {
            // The last argument is the part before the @, so designer@localhost gives "designer".
            new WizardBackend(new DataBackend(backend)).AddAccount(email, password, 501, level, email[..email.IndexOf('@')]);
            Console.WriteLine("Pelloro.LocalBackend: serving " + backend.BaseUrl + " for " + email + "; Ctrl+C stops it");
            Console.WriteLine("  PELLORO_BACKEND_URL=" + backend.BaseUrl + " PELLORO_EDITOR=true dotnet run --project src/Pelloro.Desktop");
            // Ctrl+C, or a kill's SIGTERM, ends the session: the web host under the double would take either for its
            // own and wait for a stop that never comes.
            var stop = new TaskCompletionSource();
            void Stop(PosixSignalContext signal)
            {
                // Cancel holds back the signal's default action, which would end the process
                // before the double is disposed. TrySetResult lets a second signal arrive without
                // throwing.
                signal.Cancel = true;
                stop.TrySetResult();
            }
            // Both registrations have to live until the wait ends; they are disposed on leaving
            // this block, ahead of the backend.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            await stop.Task;
        }
        return 0;
    }
}
