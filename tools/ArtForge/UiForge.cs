namespace Tintvale.ArtForge;

public static class UiForge
{
    public static void Run(ArtOutput output)
    {
    }
}
