namespace Tintvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before the window and sound start their threads.
        MallocArenas.Limit(2);
        MallocArenas.MapLargeBlocks(128 * 1024);
        return DesktopApp.Run(args, Console.Out, Console.Error);
    }
}
