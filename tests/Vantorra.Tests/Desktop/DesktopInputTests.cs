/*
 * Drives the input mapping without a window: tests send key events to DesktopInput, pass device
 * states through Tick and then look at the buttons the engine's input reports. Events and states
 * are separate sources, and many cases turn on their disagreement, such as a key pressed and
 * released before the next state is read. Events must be sent before the Tick that should see
 * them. The runtime and the mapper are fields, so they carry key state from one Tick to the next
 * within a test.
 */
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantorra.Desktop;
using Vantorra.Engine;
using MouseButton = Microsoft.Xna.Framework.Input.ButtonState;

namespace Vantorra.Tests.Desktop;

/// <summary>The desktop host's input mapping, fed with device states and key events instead of a window.</summary>
public class DesktopInputTests
{
    private const float Frame = 1f / 60f;
    private readonly Runtime rt = new();
    private readonly DesktopInput desktop = new();

    /// <summary>One frame as the window runs it: read the devices into the input, then tick.</summary>
    private void Tick(KeyboardState keys = default, MouseState mouse = default, bool focused = true)
    {
        desktop.Read(rt.Input, focused, keys, mouse, default, new TouchCollection(Array.Empty<TouchLocation>()));
        rt.Tick(Frame);
    }

    /// <summary>
    /// Runs the given frame repeatedly and counts the frames in which the button reports going
    /// down. A button held for 30 frames counts once; a repeat taken for a new press would raise
    /// the number.
    /// </summary>
    private int DownFrames(string button, Action frame, int frames)
    {
        int n = 0;
        for (int i = 0; i < frames; i++)
        {
            frame();
            if (rt.Input.GetButtonDown(button)) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(Keys.Space, InputState.Fire1)]
    [InlineData(Keys.LeftControl, InputState.Fire1)]
    [InlineData(Keys.B, InputState.Booster)]
    [InlineData(Keys.RightShift, InputState.Booster)]
    [InlineData(Keys.Escape, InputState.Back)]
    [InlineData(Keys.Enter, InputState.Submit)]
    public void A_key_tapped_between_two_frames_presses_its_button_once(Keys key, string button)
    {
        Tick();
        // down and up again before the frame reads the keyboard, which then shows it up
        desktop.OnKeyDown(key);
        // The keyboard state passed to the next Tick is empty, so the two events are the only
        // trace of the tap.
        desktop.OnKeyUp(key);
        Tick();
        Assert.True(rt.Input.GetButtonDown(button));
        Assert.True(rt.Input.GetButton(button));
        // The tap lasts a single frame: with no new event the button is up again on the next one.
        Tick();
        Assert.False(rt.Input.GetButton(button));
        Assert.False(rt.Input.GetButtonDown(button));
    }

    [Fact]
    public void A_held_key_and_its_repeats_press_once()
    {
        var esc = new KeyboardState(Keys.Escape);
        int downs = DownFrames(InputState.Back, () =>
        {
            // the window repeats the key-down while the key is held
            desktop.OnKeyDown(Keys.Escape);
            Tick(esc);
        }, 30);
        Assert.Equal(1, downs);
        Assert.True(rt.Input.GetButton(InputState.Back));
        // The release arrives both as an event and as an empty keyboard state, and the button then
        // reports going up.
        desktop.OnKeyUp(Keys.Escape);
        Tick();
        Assert.True(rt.Input.GetButtonUp(InputState.Back));
    }

    [Fact]
    public void Alt_and_a_quick_Enter_toggle_full_screen_instead_of_submitting()
    {
        var alt = new KeyboardState(Keys.LeftAlt);
        // Alt is already held in the state one frame before Enter arrives, and stays held while
        // the tap is handled.
        Tick(alt);
        desktop.OnKeyDown(Keys.Enter);
        desktop.OnKeyUp(Keys.Enter);
        Tick(alt);
        Assert.True(desktop.ToggleFullscreen);
        Assert.False(rt.Input.GetButtonDown(InputState.Submit));
        // The request holds for one frame only; if it stayed set, the window would switch back and
        // forth on every frame.
        Tick(alt);
        Assert.False(desktop.ToggleFullscreen);

        // F11 asks for the same switch with no modifier held.
        desktop.OnKeyDown(Keys.F11);
        desktop.OnKeyUp(Keys.F11);
        Tick();
        Assert.True(desktop.ToggleFullscreen);
    }

    [Fact]
    public void A_key_held_while_the_window_was_away_taps_again_when_it_is_back()
    {
        // The press arrives while the window is unfocused and must not reach the game. No key-up
        // follows, so the mapper has to accept the second key-down as a new press instead of
        // taking it for a repeat.
        desktop.OnKeyDown(Keys.Space);
        Tick(focused: false);
        Assert.False(rt.Input.GetButton(InputState.Fire1));
        // its key-up went to another window; the next tap still counts
        desktop.OnKeyDown(Keys.Space);
        desktop.OnKeyUp(Keys.Space);
        Tick();
        Assert.True(rt.Input.GetButtonDown(InputState.Fire1));
    }

    [Fact]
    public void The_left_mouse_button_is_the_pointer_and_never_the_trigger()
    {
        // The arguments after the position and the wheel are the left, middle, right and two extra
        // buttons; only the left one is pressed.
        var pressed = new MouseState(300, 200, 0, MouseButton.Pressed, MouseButton.Released, MouseButton.Released, MouseButton.Released, MouseButton.Released);
        Tick(mouse: pressed);
        Assert.True(rt.Input.PointerHeld);
        Assert.Equal(new Vec2(300f, 200f), rt.Input.PointerPosition);
        Assert.False(rt.Input.GetButton(InputState.Fire1));
        // The mouse button stays down while Space is pressed, so a held pointer must not block the
        // trigger either.
        Tick(new KeyboardState(Keys.Space), pressed);
        Assert.True(rt.Input.GetButtonDown(InputState.Fire1));
    }
}
