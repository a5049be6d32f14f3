namespace Tintvale.Engine;

/// <summary>Lifecycle of the one application object of the process.</summary>
public interface IVlApplication
{
    /// <summary>Called once, right after the object has been constructed and registered.</summary>
    void OnCreate();

    /// <summary>Called once, when the persistent host object is destroyed (the app is quitting).</summary>
    void OnDestroy();
}
