using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Desktop;

/// <summary>
/// For idle checks (<see cref="DesktopApp.FrameStatsVariable"/>): once a real second prints "frames RUN PRESENTED",
/// the window's frames run so far and those presented.
/// </summary>
public sealed class FrameStatsMark : Component
{
    public const string Prefix = "frames ";

    private static TextWriter? s_output;
    private static Func<(int Run, int Presented)>? s_counts;
    private double _next;

    public static void Start(GameRuntime runtime, TextWriter output, Func<(int Run, int Presented)> counts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        s_output = output;
        s_counts = counts;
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
        s_output?.Flush();
    }
}
