/*
 * Checks the path from raw mouse state to event handlers: the input setters change position and
 * button, an engine step lets the event system find the object under the pointer, and handlers
 * write to a log. The shared world stacks a button over a fish over a rock at the middle of the
 * screen, so removing the upper one exposes the next. Take returns the entries logged since the
 * last call, so each check covers only the latest actions.
 */
using Reef.Core;
using Reef.Events;
using Reef.Mathematics;
using Reef.Physics;
using Reef.Tests.Core;

namespace Reef.Tests.Events;

// The window's mouse, fed through the input setters, reaches UI, 2D and 3D objects through the event system.
public sealed class PointerEventTests : EngineTest
{
    private readonly PointerWorld world;

    // Built after the base constructor has reset the engine.
    public PointerEventTests() => world = new PointerWorld();

    [Fact]
    public void The_pointer_finds_the_ui_button_then_the_2D_fish_then_the_3D_rock()
    {
        Assert.Equal(["button", "fish", "rock"], world.Under(PointerWorld.MidX, PointerWorld.MidY));
        // 60 pixels right of the middle is past the button but still over the fish (72 pixels a unit).
        Assert.Equal(["fish", "rock"], world.Under(PointerWorld.MidX + 60, PointerWorld.MidY));
        // 300 pixels are about 4.2 units at 72 pixels a unit, past all three objects; later tests
        // use this spot as empty space.
        Assert.Empty(world.Under(PointerWorld.MidX + 300, PointerWorld.MidY));
    }

    [Fact]
    public void A_click_reaches_the_topmost_object_and_what_lies_beneath_once_the_top_is_gone()
    {
        PointerWorld.Click(PointerWorld.MidX, PointerWorld.MidY);
        Assert.Equal("button click", world.Take());

        // The pointer stays where it was, yet the fish now gets an enter: the object under it is
        // looked up again, not only after movement.
        world.Button.gameObject.SetActive(false);
        PointerWorld.Click(PointerWorld.MidX, PointerWorld.MidY);
        Assert.Equal("fish enter, fish down, fish up, fish click", world.Take());

        // Switching off the collider hides the fish from the pointer while the object stays
        // active, so it can still receive its exit before the rock's enter.
        world.Fish.GetComponent<BoxCollider2D>()!.enabled = false;
        PointerWorld.Click(PointerWorld.MidX, PointerWorld.MidY);
        Assert.Equal("fish exit, rock enter, rock down, rock up, rock click", world.Take());
    }

    [Fact]
    public void Enter_exit_and_a_drag_follow_the_mouse_and_a_release_elsewhere_is_no_click()
    {
        world.Button.gameObject.SetActive(false);
        PointerWorld.MoveTo(PointerWorld.MidX + 300, PointerWorld.MidY);
        PointerWorld.MoveTo(PointerWorld.MidX + 60, PointerWorld.MidY);
        Assert.Equal("fish enter", world.Take());

        // Pressing without moving gives only the down event. The first move then yields begin drag
        // and a drag together, and the second one more drag.
        Input.SetMouseButton(0, true);
        Engine.Step(0.02f);
        PointerWorld.MoveTo(PointerWorld.MidX + 40, PointerWorld.MidY);
        PointerWorld.MoveTo(PointerWorld.MidX + 30, PointerWorld.MidY);
        Assert.Equal("fish down, fish begin drag, fish drag, fish drag", world.Take());

        // Released away from everything: up and end drag on the pressed fish, but no click.
        PointerWorld.MoveTo(PointerWorld.MidX + 300, PointerWorld.MidY);
        Input.SetMouseButton(0, false);
        Engine.Step(0.02f);
        // Once pressed, the fish keeps receiving the drag although the pointer has left it. Exit
        // comes first, and up precedes end drag.
        Assert.Equal("fish exit, fish drag, fish up, fish end drag", world.Take());
    }

    [Fact]
    public void Presses_in_quick_succession_on_one_object_count_up_and_a_pause_or_another_object_starts_again()
    {
        world.Button.gameObject.SetActive(false);
        var counts = new List<int>();
        void ClickAndNote(float x)
        {
            PointerWorld.Click(x, PointerWorld.MidY);
            // The count is read after the click has been processed, from the pointer data the
            // event system keeps between clicks.
            counts.Add(world.Events.currentPointer!.clickCount);
        }

        ClickAndNote(PointerWorld.MidX);
        ClickAndNote(PointerWorld.MidX);
        ClickAndNote(PointerWorld.MidX);
        // Twenty steps of 0.02 s make a pause of 0.4 s, long enough to end the series, so the next
        // click counts as 1.
        for (var i = 0; i < 20; i++) Engine.Step(0.02f);
        ClickAndNote(PointerWorld.MidX);
        // The fish again, quickly, then the rock beside it (past the fish) quickly: a new object counts from one.
        world.Fish.GetComponent<BoxCollider2D>()!.enabled = false;
        // Same point and no pause, but with the fish's collider off the rock underneath is hit, so
        // the count restarts because the object changed.
        ClickAndNote(PointerWorld.MidX);

        Assert.Equal([1, 2, 3, 1, 1], counts);
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_the_frame_goes_on()
    {
        // The exception must stay inside event dispatch: the click is still logged by the world,
        // the message reaches the log, and the later step shows that the engine can go on.
        world.Button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));

        PointerWorld.Click(PointerWorld.MidX, PointerWorld.MidY);

        Assert.Equal("button click", world.Take());
        Assert.Contains(Log.Entries, e => e.Message.Contains("broken listener"));
        Engine.Step(0.02f);
    }

    [Fact]
    public void ExecuteHierarchy_hands_the_event_to_the_nearest_handler_upward()
    {
        var child = new GameObject("scale");
        child.transform.SetParent(world.Fish.transform, false);
        var data = new PointerEventData(world.Events);

        // The child has no click handler, so the search climbs to its parent and returns the fish,
        // the object that handled the event.
        Assert.Same(world.Fish, ExecuteEvents.ExecuteHierarchy(child, data, ExecuteEvents.pointerClickHandler));
        Assert.Equal("fish click", world.Take());
        Assert.Null(ExecuteEvents.ExecuteHierarchy(new GameObject("loose"), data, ExecuteEvents.pointerClickHandler));
        // Execute tries only the given object and does not climb, so the same child that worked
        // above now reports false.
        Assert.False(ExecuteEvents.Execute(child, data, ExecuteEvents.pointerClickHandler));
    }
}
