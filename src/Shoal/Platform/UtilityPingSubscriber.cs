namespace Shoal;

/// <summary>A ping subscriber: the callback that takes the round-trip time in milliseconds, and the one for a ping that got no reply.</summary>
internal sealed record UtilityPingSubscriber(Action<int>? Callback, Action? Timeout);
