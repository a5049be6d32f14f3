using Tintvale.Platform.Diagnostics;

namespace Tintvale.Platform.Content;

/// <summary>An error that names the packaged resource behind it (missing, or there but unusable).</summary>
public interface IResourceFailure
{
    /// <summary>The logical path ("Levels Data") or file of the resource.</summary>
    string ResourcePath { get; }
}

/// <summary>Marks errors with the packaged resource they come from, keeping their type (callers catch
/// <see cref="InvalidDataException"/> and <see cref="IOException"/> as before).</summary>
public static class ResourceFailures
{
    private const string Key = "Tintvale.ResourcePath";

    /// <summary>Records <paramref name="resourcePath"/> on <paramref name="error"/> (the first one recorded stays).</summary>
    public static void Tag(Exception error, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!error.Data.Contains(Key))
        {
            error.Data[Key] = resourcePath;
        }
    }

    public static string? PathOf(Exception error) => error is IResourceFailure failure ? failure.ResourcePath : error.Data[Key] as string;
}

/// <summary>Why the game cannot go on: a packaged resource it needs is missing or damaged.</summary>
public sealed record FatalResourceError(string ResourcePath, string Message)
{
    /// <summary>The failure behind <paramref name="error"/> when it comes from a packaged resource (a missing or damaged
    /// one, or designer data that does not check out), else null.</summary>
    public static FatalResourceError? From(Exception error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (ResourceFailures.PathOf(e) is { } path)
            {
                return new FatalResourceError(path, LogText.Escape(e.Message, 400));
            }
        }
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is InvalidDataException or BadFileException)
            {
                return new FatalResourceError(e is BadFileException bad ? bad.FilePath : "", LogText.Escape(e.Message, 400));
            }
        }
        return error is AggregateException { InnerExceptions.Count: > 0 } all ? From(all.InnerExceptions[0]) : null;
    }
}
