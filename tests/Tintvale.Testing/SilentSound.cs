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
        var stem = Path.Combine(Path.GetTempPath(), $"tintvale-silent-{Environment.ProcessId}");
        File.WriteAllText(stem + ".alsa.conf", "pcm.!default { type null }\n");
        File.WriteAllText(stem + ".alsoft.conf", "[general]\ndrivers = wave\n[wave]\nfile = /dev/null\n");
        return (stem + ".alsa.conf", stem + ".alsoft.conf");
    });

    public static void Apply(ProcessStartInfo start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start.Environment["ALSA_CONFIG_PATH"] = s_files.Value.Alsa;
        start.Environment["ALSOFT_CONF"] = s_files.Value.OpenAl;
    }
}
