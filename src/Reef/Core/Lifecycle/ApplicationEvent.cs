/*
 * Names the application event that Engine.DeliverApplicationEvent passes to behaviours with a
 * bool.
 */
namespace Reef.Core;

internal enum ApplicationEvent
{
    Focus,
    Pause,
    Quit,
}
