using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vantorra.Engine;

namespace Vantorra.Desktop;

/// <summary>
/// Feeds keyboard, mouse, touch and the first gamepad into the engine's input state once a
/// frame: "Fire1" (Space, Ctrl, left mouse, pad A or right trigger), "Horizontal" (A/D, arrows,
/// stick or d-pad), "Booster" (B, Shift, pad X), the back key (Esc, pad B or Start) and the
/// pointer. Reuses its buffers; reading allocates nothing.
/// </summary>
internal sealed class DesktopInput
{
    private readonly List<Touch> touches = new();
    private KeyboardState previousKeys;
    private int previousWheel;
    private bool hadWheel;

    /// <summary>Keys pressed this frame that the host itself handles (full screen, debug lines).</summary>
    public bool ToggleFullscreen { get; private set; }
    public bool ToggleDebug { get; private set; }

    public void Read(InputState input, bool focused)
    {
        var keys = Keyboard.GetState();
        bool Pressed(Keys k) => keys.IsKeyDown(k) && !previousKeys.IsKeyDown(k);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        ToggleFullscreen = Pressed(Keys.F11) || (alt && Pressed(Keys.Enter));
        ToggleDebug = Pressed(Keys.F3);

        if (!focused)
        {
            previousKeys = keys;
            input.ReleaseAll();
            return;
        }

        var mouse = Mouse.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        bool padOn = pad.IsConnected;

        bool fire = keys.IsKeyDown(Keys.Space) || keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl)
                    || mouse.LeftButton == ButtonState.Pressed
                    || (padOn && (pad.IsButtonDown(Buttons.A) || pad.Triggers.Right > 0.5f));
        input.SetButton(InputState.Fire1, fire);

        bool booster = keys.IsKeyDown(Keys.B) || keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift)
                       || (padOn && pad.IsButtonDown(Buttons.X));
        input.SetButton(InputState.Booster, booster);

        // Alt+Enter is the full-screen key, not a submit
        bool submit = (keys.IsKeyDown(Keys.Enter) && !alt) || (padOn && pad.IsButtonDown(Buttons.A));
        input.SetButton(InputState.Submit, submit);

        bool back = keys.IsKeyDown(Keys.Escape) || (padOn && (pad.IsButtonDown(Buttons.B) || pad.IsButtonDown(Buttons.Start) || pad.IsButtonDown(Buttons.Back)));
        input.SetButton(InputState.Back, back);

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

        var touch = TouchPanel.GetState();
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
    }
}
