namespace Pelloro.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pelloro: the window is not built yet; nothing to show.");
        return 0;
    }
}
