using System.Diagnostics;

namespace Tintvale.Testing;

/// <summary>
/// A silent sound device for the game's processes, so audio never depends on the machine: OpenAL's wave writer into
/// /dev/null, which mixes in real time as a sound card does (ALSA's null device, kept as the fallback, takes samples as
/// fast as they come and keeps OpenAL's mixer busy on a whole core).
/// </summary>
public static class SilentSound
{
    private static readonly Lazy<(string Alsa, string OpenAl)> s_files = new(() =>
    {
        // A folder of this process's own (a fresh name, private), gone when the process ends: the files name the
        // libraries' plug-ins, so nobody else's file may stand in for them, and no run leaves them behind.
        var folder = Directory.CreateTempSubdirectory("tintvale-silent-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        };
        var alsa = Path.Combine(folder.FullName, "alsa.conf");
        var openAl = Path.Combine(folder.FullName, "alsoft.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        File.WriteAllText(openAl, "[general]\ndrivers = wave\n[wave]\nfile = /dev/null\n");
        return (alsa, openAl);
    });

    public static void Apply(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.Environment["ALSA_CONFIG_PATH"] = s_files.Value.Alsa;
        start.Environment["ALSOFT_CONF"] = s_files.Value.OpenAl;
    }
}
