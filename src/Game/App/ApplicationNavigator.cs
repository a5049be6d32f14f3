/*
 * Puts the platform's static quit call behind an interface that callers can substitute.
 */
namespace Tintvale.Game.App;

/// <summary>Leaves the application.</summary>
public interface IApplicationNavigator
{
    void Quit();
}

public sealed class ApplicationNavigator : IApplicationNavigator
{
    public void Quit() => Tintvale.Platform.Runtime.Application.Quit();
}
