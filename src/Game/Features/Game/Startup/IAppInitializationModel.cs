namespace Tintvale.Game.Startup;

/// <summary>Starts the ads gateway and the analytics back-ends once the game screen exists.</summary>
public interface IAppInitializationModel
{
    Task Initialize();
}
