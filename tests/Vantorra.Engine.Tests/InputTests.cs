using Vantorra.Engine.Widgets;

namespace Vantorra.Engine.Tests;

/// <summary>The named buttons as the frame loop sees them when the host reports presses between two frames.</summary>
public class InputTests
{
    private const float Frame = 1f / 60f;

    /// <summary>What a button reads in one frame: held (GetButton), pressed this frame, released this frame.</summary>
    private static (bool held, bool down, bool up) Read(Runtime rt, string name) =>
        (rt.Input.GetButton(name), rt.Input.GetButtonDown(name), rt.Input.GetButtonUp(name));

    public static TheoryData<string, Action<InputState>> Taps => new()
    {
        // a key down and up again before the next frame (the window's key events)
        { "down and up", i => { i.SetButton(InputState.Fire1, true); i.SetButton(InputState.Fire1, false); } },
        // a one-frame press reported on its own
        { "press", i => i.PressButton(InputState.Fire1) },
        // two quick taps between the same two frames are one press
        { "two taps", i => { i.SetButton(InputState.Fire1, true); i.SetButton(InputState.Fire1, false); i.SetButton(InputState.Fire1, true); i.SetButton(InputState.Fire1, false); } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_press_between_two_frames_counts_once_in_the_next_frame(string _, Action<InputState> tap)
    {
        var rt = new Runtime();
        rt.Tick(Frame);
        tap(rt.Input);
        rt.Tick(Frame);
        Assert.Equal((true, true, true), Read(rt, InputState.Fire1));
        rt.Tick(Frame);
        Assert.Equal((false, false, false), Read(rt, InputState.Fire1));
    }

    [Fact]
    public void A_held_button_is_pressed_once_held_on_and_released_once()
    {
        var rt = new Runtime();
        rt.Input.SetButton(InputState.Fire1, true);
        rt.Tick(Frame);
        Assert.Equal((true, true, false), Read(rt, InputState.Fire1));
        rt.Input.SetButton(InputState.Fire1, true);
        rt.Tick(Frame);
        Assert.Equal((true, false, false), Read(rt, InputState.Fire1));

        // let go and pressed again between two frames: a new press, still held
        rt.Input.SetButton(InputState.Fire1, false);
        rt.Input.PressButton(InputState.Fire1);
        rt.Input.SetButton(InputState.Fire1, true);
        rt.Tick(Frame);
        Assert.Equal((true, true, false), Read(rt, InputState.Fire1));

        rt.Input.SetButton(InputState.Fire1, false);
        rt.Tick(Frame);
        Assert.Equal((false, false, true), Read(rt, InputState.Fire1));
    }

    [Fact]
    public void A_back_key_tap_between_two_frames_runs_the_back_action_once()
    {
        var rt = new Runtime();
        var widgets = rt.GetSystem<WidgetSystem>();
        int backs = 0;
        widgets.BackKey.Push(() => backs++);
        widgets.BackKey.Push(() => backs++);
        rt.Tick(Frame);
        rt.Input.SetButton(InputState.Back, true);
        rt.Input.SetButton(InputState.Back, false);
        rt.Tick(Frame);
        rt.Tick(Frame);
        Assert.Equal(1, backs);
    }
}
