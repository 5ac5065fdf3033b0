using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Overlays;

namespace Skybout.Desktop.Input;

/// <summary>
/// The mouse on the canvas: hover, clicks on buttons (a hold button is pressed while the mouse is down), dragging
/// the on-screen joystick, and the interstitial's close button. Everything it does happens between frames, through
/// the same calls as the scripted run's press / down / up, so a recorded session replays the same.
/// </summary>
public sealed class PointerInput
{
    Button? held;
    bool heldIsHold;
    Joystick? dragging;

    Vector2 last = new(float.NaN, float.NaN);

    public Button? Hovered { get; private set; }
    public Button? Held => held;
    public bool IsDragging => dragging != null;

    /// <summary>The pointer moved in the last update.</summary>
    public bool Moved { get; private set; }

    /// <summary>Widgets that are not shown now (the touch controls on a desktop): the pointer passes through them.</summary>
    public Func<UIElement, bool>? Hidden { get; set; }

    /// <summary>Told of every press, hold and release it makes (for recording a session).</summary>
    public ISessionSink? Sink { get; set; }

    public void Update(GameEngine engine, Vector2 pointer, bool isDown, bool wentDown, bool wentUp)
    {
        Moved = pointer != last && !float.IsNaN(last.X);
        last = pointer;
        engine.Input.Pointer = pointer;
        engine.Input.PointerHeld = isDown;
        if (held != null && !held.Exists()) held = null;
        if (dragging != null && !dragging.Exists()) dragging = null;

        if (engine.Ads.Showing != null)
        {
            Hovered = null;
            if (wentDown && AdPainter.CloseButton.Contains(pointer)) CloseAd(engine);
            return;
        }

        Hovered = HitButton(engine.Scene, pointer, Hidden);
        if (wentDown)
        {
            var stick = HitJoystick(engine.Scene, pointer, Hidden);
            if (stick != null) dragging = stick;
            else if (Hovered is { Interactable: true } b)
            {
                held = b;
                heldIsHold = b.OnClick == null && b.IsHoldButton;
                if (heldIsHold) Apply(engine, b, ButtonAction.Down);
            }
        }
        if (dragging != null)
        {
            var value = Vector2.Zero;
            if (isDown)
            {
                var r = dragging.Rect;
                float radius = MathF.Max(1f, MathF.Min(r.W, r.H) / 2 * 0.6f);
                var d = (pointer - r.Centre) / radius;
                value = new Vector2(d.X, -d.Y);
                if (value.LengthSquared() > 1) value = Vector2.Normalize(value);
            }
            else dragging = null;
            SetStick(engine, value);
        }
        if (wentUp || (!isDown && held != null))
        {
            var b = held;
            held = null;
            if (b != null)
            {
                if (heldIsHold) Apply(engine, b, ButtonAction.Up);
                else if (Hovered == b) Apply(engine, b, ButtonAction.Click);
            }
        }
    }

    public enum ButtonAction { Click, Down, Up }

    /// <summary>Close the interstitial on screen (its X, or Enter / Escape / a gamepad's A or B).</summary>
    public void CloseAd(GameEngine engine)
    {
        if (engine.Ads.Showing == null) return;
        Sink?.AdClosed();
        engine.Ads.CloseShowing();
        engine.ApplyPendingSceneChange();
    }

    /// <summary>Work a button as a person would, then let a scene change it asked for happen.</summary>
    public void Apply(GameEngine engine, Button b, ButtonAction action)
    {
        Sink?.Button(b, action);
        switch (action)
        {
            case ButtonAction.Click: b.ClickAsPerson(); break;
            case ButtonAction.Down: b.PressDown(); break;
            case ButtonAction.Up: b.PressUp(); break;
        }
        engine.ApplyPendingSceneChange();
    }

    /// <summary>Values are kept to three decimals, so a recording that writes them replays exactly.</summary>
    public void SetStick(GameEngine engine, Vector2 value)
    {
        value = new Vector2((float)Math.Round(value.X, 3), (float)Math.Round(value.Y, 3));
        if (engine.Input.Stick == value) return;
        engine.Input.Stick = value;
        Sink?.Stick(value);
    }

    /// <summary>The top button under the pointer; a picture drawn over it (a panel) takes the click.</summary>
    public static Button? HitButton(Scene scene, Vector2 p, Func<UIElement, bool>? hidden = null)
    {
        UIElement? top = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInScene) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not (Button or UIImage) || comps[j] is not UIElement e) continue;
                if (e.Depth < 0 || !e.Rect.Contains(p) || hidden?.Invoke(e) == true) continue;
                if (top == null || e.Depth >= top.Depth) top = e;
            }
        }
        return top as Button;
    }

    public static Joystick? HitJoystick(Scene scene, Vector2 p, Func<UIElement, bool>? hidden = null)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInScene) continue;
            var j = objects[i].GetComponent<Joystick>();
            if (j != null && j.Rect.Contains(p) && hidden?.Invoke(j) != true) return j;
        }
        return null;
    }
}

/// <summary>What a recorder wants to hear of a played session.</summary>
public interface ISessionSink
{
    void Button(Button b, PointerInput.ButtonAction action);
    void Stick(Vector2 value);
    void AdClosed();
    void Key(string name, bool down);
}
