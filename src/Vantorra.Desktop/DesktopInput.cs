using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantorra.Engine;

namespace Vantorra.Desktop;

/// <summary>
/// Feeds keyboard, mouse, touch and the first gamepad into the engine's input state once a
/// frame: "Fire1" (Space, Ctrl, pad A or right trigger), "Horizontal" (A/D, arrows, stick or
/// d-pad), "Booster" (B, Shift, pad X), the back key (Esc, pad B or Start) and the pointer. The
/// mouse and touches are only the pointer: they fire through the HUD's fire button, so a click on
/// any other button never shoots. Keys the window reports going down count even when they are
/// up again before the frame reads the keyboard, so a tap shorter than a frame is not lost.
/// Reuses its buffers; reading allocates nothing.
/// </summary>
internal sealed class DesktopInput
{
    private static readonly Keys[] FireKeys = { Keys.Space, Keys.LeftControl, Keys.RightControl };
    private static readonly Keys[] BoosterKeys = { Keys.B, Keys.LeftShift, Keys.RightShift };
    private static readonly Keys[] BackKeys = { Keys.Escape };

    private readonly List<Touch> touches = new();
    // keys the window reported down and not yet up, and those that went down since the last read
    private readonly bool[] keyHeld = new bool[256];
    private readonly bool[] keyTapped = new bool[256];
    private bool anyTapped;
    private KeyboardState previousKeys;
    private int previousWheel;
    private bool hadWheel;

    /// <summary>Keys pressed this frame that the host itself handles (full screen, debug lines).</summary>
    public bool ToggleFullscreen { get; private set; }
    public bool ToggleDebug { get; private set; }

    /// <summary>The window's key-down event; a repeat of a key already down is no new press.</summary>
    public void OnKeyDown(Keys key)
    {
        int k = (int)key;
        if ((uint)k >= keyHeld.Length || keyHeld[k]) return;
        keyHeld[k] = true;
        keyTapped[k] = true;
        anyTapped = true;
    }

    /// <summary>The window's key-up event.</summary>
    public void OnKeyUp(Keys key)
    {
        int k = (int)key;
        if ((uint)k < keyHeld.Length) keyHeld[k] = false;
    }

    public void Read(InputState input, bool focused) =>
        Read(input, focused, Keyboard.GetState(), Mouse.GetState(), GamePad.GetState(PlayerIndex.One), TouchPanel.GetState());

    /// <summary>One frame's reading from the given device states and the key events since the last one.</summary>
    internal void Read(InputState input, bool focused, KeyboardState keys, MouseState mouse, GamePadState pad, TouchCollection touch)
    {
        bool Tapped(Keys k) => anyTapped && keyTapped[(int)k];
        bool Pressed(Keys k) => Tapped(k) || (keys.IsKeyDown(k) && !previousKeys.IsKeyDown(k));
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        ToggleFullscreen = Pressed(Keys.F11) || (alt && Pressed(Keys.Enter));
        ToggleDebug = Pressed(Keys.F3);

        if (!focused)
        {
            previousKeys = keys;
            ClearTaps();
            // a key let go while the window was away sends no key-up here
            Array.Clear(keyHeld);
            input.ReleaseAll();
            return;
        }

        bool padOn = pad.IsConnected;

        bool fire = AnyDown(keys, FireKeys) || (padOn && (pad.IsButtonDown(Buttons.A) || pad.Triggers.Right > 0.5f));
        SetButton(input, InputState.Fire1, fire, FireKeys);

        bool booster = AnyDown(keys, BoosterKeys) || (padOn && pad.IsButtonDown(Buttons.X));
        SetButton(input, InputState.Booster, booster, BoosterKeys);

        // Alt+Enter is the full-screen key, not a submit
        bool submit = (keys.IsKeyDown(Keys.Enter) && !alt) || (padOn && pad.IsButtonDown(Buttons.A));
        input.SetButton(InputState.Submit, submit);
        if (!alt && Tapped(Keys.Enter)) input.PressButton(InputState.Submit);

        bool back = AnyDown(keys, BackKeys) || (padOn && (pad.IsButtonDown(Buttons.B) || pad.IsButtonDown(Buttons.Start) || pad.IsButtonDown(Buttons.Back)));
        SetButton(input, InputState.Back, back, BackKeys);

        float h = 0f;
        if (keys.IsKeyDown(Keys.A) || keys.IsKeyDown(Keys.Left)) h -= 1f;
        if (keys.IsKeyDown(Keys.D) || keys.IsKeyDown(Keys.Right)) h += 1f;
        if (padOn)
        {
            if (pad.IsButtonDown(Buttons.DPadLeft)) h -= 1f;
            if (pad.IsButtonDown(Buttons.DPadRight)) h += 1f;
            float stick = pad.ThumbSticks.Left.X;
            if (MathF.Abs(stick) > 0.2f) h += stick;
        }
        input.SetAxis(InputState.Horizontal, Math.Clamp(h, -1f, 1f));

        touches.Clear();
        foreach (var t in touch)
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            touches.Add(new Touch { id = t.Id, position = new Vec2(t.Position.X, t.Position.Y), phase = phase });
        }
        input.SetTouches(touches);

        // the first finger also drives the pointer, so widgets work on touch screens
        if (touches.Count > 0)
        {
            var first = touches[0];
            input.SetPointer(first.position, first.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary);
        }
        else
        {
            input.SetPointer(new Vec2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
        }
        int wheel = mouse.ScrollWheelValue;
        if (hadWheel && wheel != previousWheel) input.AddScroll((wheel - previousWheel) / 120f);
        previousWheel = wheel;
        hadWheel = true;

        previousKeys = keys;
        ClearTaps();
    }

    private static bool AnyDown(KeyboardState keys, Keys[] which)
    {
        foreach (var k in which) if (keys.IsKeyDown(k)) return true;
        return false;
    }

    /// <summary>The button's held state, plus one press for a key of it that went down since the last read.</summary>
    private void SetButton(InputState input, string name, bool held, Keys[] which)
    {
        input.SetButton(name, held);
        if (!anyTapped) return;
        foreach (var k in which)
        {
            if (!keyTapped[(int)k]) continue;
            input.PressButton(name);
            return;
        }
    }

    private void ClearTaps()
    {
        if (!anyTapped) return;
        Array.Clear(keyTapped);
        anyTapped = false;
    }
}
