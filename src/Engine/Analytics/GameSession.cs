namespace Tintvale.Engine.Analytics;

/// <summary>The run number, read once when created; 0 on the first run.</summary>
public sealed class GameSession : ISession
{
    public const string DataSessionKey = "qmx-ngs-session-id";

    public GameSession() => Id = CreateSessionId();

    public int Id { get; }

    public int GetSession() => Id;

    public bool IsFirstSession() => Id == 0;

    public void StartSession() => PlayerPrefsPlus.SetInt(DataSessionKey, Id + 1);

    private static int CreateSessionId() => PlayerPrefsPlus.GetInt(DataSessionKey, 0);
}
