namespace Tintvale.Engine.Analytics;

/// <summary>Counts runs of the application.</summary>
public interface ISession
{
    int GetSession();

    bool IsFirstSession();

    /// <summary>Stores the next run's number; this object's own number does not change.</summary>
    void StartSession();
}
