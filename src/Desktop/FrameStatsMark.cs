using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Desktop;

/// <summary>
/// For idle checks (<see cref="DesktopApp.FrameStatsVariable"/>): once a real second prints "frames RUN PRESENTED",
/// the window's frames run so far and those presented, then "memory MANAGED COMMITTED TEXTURES" in kB: the managed
/// heap in use, the collector's committed memory, the pictures from files the GPU holds.
/// </summary>
public sealed class FrameStatsMark : Component
{
    public const string Prefix = "frames ";
    public const string MemoryPrefix = "memory ";

    private static TextWriter? s_output;
    private static Func<(int Run, int Presented)>? s_counts;
    private static Func<long>? s_textureBytes;
    private double _next;

    public static void Start(GameRuntime runtime, TextWriter output, Func<(int Run, int Presented)> counts, Func<long> textureBytes)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_output = output;
        s_counts = counts;
        s_textureBytes = textureBytes;
        runtime.MainLoop.Post(_ =>
        {
            var obj = new SceneObject(nameof(FrameStatsMark));
            SceneObject.DontDestroyOnLoad(obj);
            obj.AddComponent<FrameStatsMark>();
        }, null);
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        if (now < _next || s_counts is null)
        {
            return;
        }
        _next = now + 1.0;
        var (run, presented) = s_counts();
        s_output?.WriteLine($"{Prefix}{run} {presented}");
        var gc = GC.GetGCMemoryInfo();
        s_output?.WriteLine($"{MemoryPrefix}{GC.GetTotalMemory(false) / 1024} {gc.TotalCommittedBytes / 1024} {(s_textureBytes?.Invoke() ?? 0) / 1024}");
        s_output?.Flush();
    }
}
