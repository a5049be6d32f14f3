namespace Tintvale.ArtForge;

public static class AudioForge
{
    public static void Run(ArtOutput output)
    {
    }
}
