namespace Tintvale.Game.Services.Notifications;

/// <summary>One reminder text.</summary>
public sealed record NotificationMessage(string Title, string Message);
