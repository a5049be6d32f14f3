namespace Tintvale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tint Vale");
        return 0;
    }
}
