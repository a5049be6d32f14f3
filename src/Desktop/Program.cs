using Tintvale.Platform.MonoGame;

namespace Tintvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before the window and sound start their threads.
        NativeHeap.LimitArenas(2);
        return DesktopApp.Run(args, Console.Out, Console.Error);
    }
}
