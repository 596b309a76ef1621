/*
 * Refers to the NotificationChannel asset that the notifications config names as its default.
 */
using Plinth.Core;

namespace Plinth.Notifications;

public class NotificationChannelLink : LinkTo<NotificationChannel>;
