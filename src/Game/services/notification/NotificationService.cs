using Pellomar.Notification.Models;

namespace Pellomar.Notification;

/// <summary>
/// Schedules the game's reminder notifications. Until the desktop notification library lands it keeps
/// the strategies it was handed, in order, so the game controller's requests can be checked.
/// </summary>
public static class NotificationService
{
    private static readonly List<NotificationStrategy> Requests = new();

    public static IReadOnlyList<NotificationStrategy> Requested => Requests;

    public static void CreateFromStrategy(NotificationStrategy notificationStrategy) => Requests.Add(notificationStrategy);
}
