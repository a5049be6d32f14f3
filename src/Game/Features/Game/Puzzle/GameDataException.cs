using Tintvale.Platform.Content;

namespace Tintvale.Game.Puzzle;

/// <summary>Designer data that cannot be used; the message names the resource and, for a level, its index.</summary>
public sealed class GameDataException : Exception, IResourceFailure
{
    public GameDataException(string resourcePath, int? levelIndex, string problem, Exception? inner = null)
        : base(Describe(resourcePath, levelIndex, problem), inner)
    {
        ResourcePath = resourcePath;
        LevelIndex = levelIndex;
        Problem = problem;
    }

    public string ResourcePath { get; }

    public int? LevelIndex { get; }

    /// <summary>The problem alone, without the resource and level.</summary>
    public string Problem { get; }

    private static string Describe(string resourcePath, int? levelIndex, string problem) =>
        levelIndex is { } index
            ? $"Resource \"{resourcePath}\", level index {index}: {problem}"
            : $"Resource \"{resourcePath}\": {problem}";
}
