using Tintvale.Engine;
using Tintvale.Game.Puzzle;

namespace Tintvale.Game.Progress;

/// <summary>The level in progress in the preference store: written with every move, durable by the end of its frame.</summary>
public sealed class BoardSaveStore : IBoardSaveStore
{
    public static class PrefsKeys
    {
        public const string SavedBoard = "vl-tv-f-g-saved-board";
    }

    public string? Load() => PlayerPrefsPlus.HasKey(PrefsKeys.SavedBoard) ? PlayerPrefsPlus.GetString(PrefsKeys.SavedBoard) : null;

    public void Save(string board) => PlayerPrefsPlus.SetString(PrefsKeys.SavedBoard, board);

    public void Clear()
    {
        if (PlayerPrefsPlus.HasKey(PrefsKeys.SavedBoard))
        {
            PlayerPrefsPlus.DeleteKey(PrefsKeys.SavedBoard);
        }
    }
}
