/*
 * Drives buttons, toggles, sliders and input fields through a headless host and checks what they
 * report and how they look. The fixture base supplies the host, a canvas and builders for panels
 * and buttons; Screen(x, y) turns an offset from the canvas centre into a pointer position. A test
 * feeds in pointer or key input, lets frames run, then reads the control's state, what its
 * listeners counted or logged, and the tint, sprite or anchors of its graphics. Tap covers a whole
 * press and release, while a bare Press, Move or Release is followed by a Step before its result
 * is read.
 */
using System.Numerics;
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

public class ButtonTests : UiFixture
{
    [Fact]
    public void A_button_clicks_only_while_interactable_and_shows_the_disabled_tint()
    {
        var button = MakeButton("ok", canvas.Transform);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Tap(Screen(0, 0));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Tap(Screen(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.StateTint);
        // Click tells by its return value whether it fired; here it returns false and leaves the
        // count at 1.
        Assert.False(button.Click());

        // The button's own flag goes back on first, so from here the group alone is what blocks
        // it.
        button.Interactable = true;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Tap(Screen(0, 0));
        Assert.Equal(1, clicks);
        // One more frame lets the button take up the group's state before its tint is read.
        host.Step();
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.StateTint);

        group.interactable = true;
        host.Tap(Screen(0, 0));
        Assert.Equal(2, clicks);
        // Click and a direct Invoke both reach the listener: 2 from the taps, plus 1, plus 1,
        // gives 4.
        Assert.True(button.Click());
        button.onClick.Invoke();
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void The_pressed_tint_shows_while_held_and_the_sprite_swap_shows_the_disabled_sprite()
    {
        var button = MakeButton("ok", canvas.Transform);
        host.Press(Screen(0, 0));
        host.Step();
        Assert.Equal(button.colors.pressedColor, button.targetGraphic!.StateTint);
        host.Release();
        host.Step();
        Assert.Equal(Color.White, button.targetGraphic.StateTint);

        var disabled = Fx.Sprite(10, 10, name: "disabled");
        // The transition is chosen before the button is disabled, because setting Interactable
        // applies the look at once: no frame runs before the sprite is checked. The swap leaves
        // the tint white, and enabling the button clears the override again.
        button.transition = SelectionTransition.SpriteSwap;
        button.spriteState.disabledSprite = disabled;
        button.Interactable = false;
        var image = (Image)button.targetGraphic;
        Assert.Same(disabled, image.ActiveSprite);
        Assert.Equal(Color.White, image.StateTint);
        button.Interactable = true;
        Assert.Null(image.OverrideSprite);
    }

    [Fact]
    public void A_button_is_hit_only_while_active_and_drawn_at_a_scale_above_zero()
    {
        // Both buttons sit at the canvas centre and front comes later in the hierarchy, so front
        // takes a tap whenever it can be hit. Two taps fall through to back, the third lands on
        // front.
        var back = MakeButton("back", canvas.Transform, 200, 200);
        var front = MakeButton("front", canvas.Transform);
        int backClicks = 0, frontClicks = 0;
        back.onClick.AddListener(() => backClicks++);
        front.onClick.AddListener(() => frontClicks++);
        front.Transform.LocalScale = Vector3.Zero;
        host.Tap(Screen(0, 0));
        // The scale is restored before the object is switched off, so the second tap tests
        // inactivity alone.
        front.Transform.LocalScale = Vector3.One;
        front.GameObject.SetActive(false);
        host.Tap(Screen(0, 0));
        Assert.Equal((2, 0), (backClicks, frontClicks));
        front.GameObject.SetActive(true);
        host.Tap(Screen(0, 0));
        Assert.Equal((2, 1), (backClicks, frontClicks));
    }
}

public class ToggleTests : UiFixture
{
    /// <summary>
    /// Builds a toggle on a panel that takes the hits, with a smaller mark as the graphic that
    /// shows the state: white when on, clear when off. The starting state is set silently and
    /// before the toggle joins its group.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on = false)
    {
        var bg = Panel(name, canvas.Transform, 80, 80, x);
        var mark = Panel("Mark", bg.Transform, 40, 40);
        var t = bg.GameObject.AddComponent<Toggle>();
        t.graphic = mark;
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_report_each_change()
    {
        var group = new GameObject("Group", true).AddComponent<ToggleGroup>();
        var a = MakeToggle("a", -200, group);
        var b = MakeToggle("b", 0, group);
        var c = MakeToggle("c", 200, group);
        var log = new List<string>();
        // Listeners are attached before the first step, so the change the group makes at its start
        // is logged too. Each lambda captures its own t, which is how an entry carries the right
        // name.
        foreach (var t in new[] { a, b, c }) t.onValueChanged.AddListener(v => log.Add(t.Name + "=" + v));
        host.Step();
        Assert.True(a.IsOn); // a group without switch-off turns its first toggle on when it starts
        Assert.Equal(new[] { "a=True" }, log);
        Assert.Equal(Color.Clear, b.graphic!.StateTint);
        log.Clear();

        host.Tap(Screen(0, 0));
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        // The toggle that loses its place reports before the one that takes it.
        Assert.Equal(new[] { "a=False", "b=True" }, log);
        Assert.Equal(Color.White, b.graphic.StateTint);

        log.Clear();
        host.Tap(Screen(0, 0)); // the one that is on stays on
        Assert.True(b.IsOn);
        Assert.Empty(log);

        // With switch-off allowed, the same tap that was ignored above turns the last toggle off
        // and reports it.
        group.allowSwitchOff = true;
        host.Tap(Screen(0, 0));
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "b=False" }, log);
    }

    [Fact]
    public void A_toggle_without_a_group_flips_and_a_disabled_one_stays()
    {
        var t = MakeToggle("t", 0, null);
        host.Tap(Screen(0, 0));
        Assert.True(t.IsOn);
        // The toggle is already on, so a tap that got through would show up as off.
        t.Interactable = false;
        host.Tap(Screen(0, 0));
        Assert.True(t.IsOn);
    }
}

public class SliderTests : UiFixture
{
    /// <summary>
    /// Builds a 400-wide slider centred on the canvas. The slider places the fill and the handle by
    /// moving their anchors inside two stretched areas, so both follow the value as a share of the
    /// width.
    /// </summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var root = Panel("slider", canvas.Transform, 400, 40);
        var area = Fx.Rect("Fill Area", root.Transform, Vector2.Zero);
        area.Stretch();
        var fill = Fx.Rect("Fill", area, Vector2.Zero);
        fill.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = Fx.Rect("Handle Area", root.Transform, Vector2.Zero);
        handleArea.Stretch();
        var handle = Fx.Rect("Handle", handleArea, new Vector2(20, 40));
        var s = root.GameObject.AddComponent<Slider>();
        s.fillRect = fill;
        s.handleRect = handle;
        s.direction = direction;
        return s;
    }

    [Fact]
    public void The_value_stays_in_its_range_rounds_to_whole_numbers_and_reports_changes_only()
    {
        var s = MakeSlider();
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // Setting the maximum reports nothing; raising the minimum to 10 lifts the value to 10 and
        // reports it. 25 is clamped to 20 and reported once, since the second assignment changes
        // nothing. NaN falls back to the minimum, which gives the third entry.
        s.MaxValue = 20;
        s.MinValue = 10;
        Assert.Equal(10, s.Value);
        s.Value = 25;
        s.Value = 25;
        s.Value = float.NaN;
        // The silent setter still moves the visuals: (12.5 - 10) / (20 - 10) = 0.25 goes to the
        // fill's and the handle's anchors.
        s.SetValueWithoutNotify(12.5f);
        Assert.Equal(0.25f, s.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.25f, 1), s.fillRect!.AnchorMax);
        Assert.Equal(0.25f, s.handleRect!.AnchorMin.X, 4);
        // Switching to whole numbers rounds the current value at once and reports it; 12.5 goes up
        // to 13, not to the even 12.
        s.WholeNumbers = true;
        Assert.Equal(13, s.Value);
        Assert.Equal(new[] { 10f, 20f, 10f, 13f }, seen);
    }

    /// <summary>
    /// The slider spans -200 to 200, so x = 100 lies at (100 + 200) / 400 = 0.75 from the left, or
    /// 0.25 when counted from the right.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f)]
    public void Pressing_and_dragging_set_the_value_from_the_pointer(SliderDirection direction, float expected)
    {
        var s = MakeSlider(direction);
        s.MaxValue = 100;
        host.Press(Screen(100, 0)); // three quarters along from the left
        host.Step();
        Assert.Equal(expected * 100, s.Value, 2);
        // The pointer has left the slider, yet the drag keeps steering it until the release.
        host.Move(Screen(500, 0)); // past the end: clamped
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(direction == SliderDirection.LeftToRight ? 100 : 0, s.Value, 2);
    }
}

public class InputFieldTests : UiFixture
{
    /// <summary>
    /// Builds a field with a left-aligned text and a placeholder. A limit of 0 leaves the length
    /// unrestricted.
    /// </summary>
    private InputField MakeField(int limit = 0)
    {
        var bg = Panel("field", canvas.Transform, 500, 80);
        var text = Fx.Ui<Text>("Text", bg.Transform, new Vector2(480, 70));
        text.font = Fx.Font;
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleLeft;
        var hint = Fx.Ui<Text>("Placeholder", bg.Transform, new Vector2(480, 70));
        var f = bg.GameObject.AddComponent<InputField>();
        f.textComponent = text;
        f.placeholder = hint;
        f.CharacterLimit = limit;
        return f;
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_enter_submits_and_ends_editing()
    {
        var f = MakeField();
        var log = new List<string>();
        f.onValueChanged.AddListener(v => log.Add("changed " + v));
        f.onSubmit.AddListener(v => log.Add("submit " + v));
        f.onEndEdit.AddListener(v => log.Add("end " + v));
        // Keys typed before the field has focus are dropped and log no change.
        host.TypeText("ignored");
        Assert.Equal("", f.Text);

        host.Tap(Screen(0, 0));
        Assert.True(f.IsFocused);
        host.TypeText("cat");
        // Two steps left put the caret after "c". "o" gives "coat", the backspaces remove "o" and
        // then "c", and "h" goes in at the front, leaving the caret at 1.
        host.PressKey(Key.Left);
        host.PressKey(Key.Left);
        host.TypeText("o");
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Backspace);
        host.TypeText("h");
        Assert.Equal("hat", f.Text);
        Assert.Equal(1, f.CaretPosition);
        // Delete takes the letter after the caret, so "hat" becomes "ht" and the caret stays where
        // it is.
        host.PressKey(Key.Delete);
        host.PressKey(Key.End);
        // The line break is filtered out of typed text and does not submit; the rest arrives as a
        // single change.
        host.TypeText("s\n<b>");
        Assert.Equal("hts<b>", f.Text);
        Assert.Equal("hts<b>", f.textComponent!.text);
        Assert.False(f.textComponent.supportRichText); // typed text is never markup
        Assert.False(f.placeholder!.Enabled);

        host.PressKey(Key.Enter);
        Assert.False(f.IsFocused);
        // Submit comes before end, and both carry the final text.
        Assert.Equal(new[] { "submit hts<b>", "end hts<b>" }, log.TakeLast(2));
        Assert.Equal(new[] { "changed cat", "changed coat", "changed cat", "changed at", "changed hat",
            "changed ht", "changed hts<b>" }, log.SkipLast(2));
        host.TypeText("more");
        Assert.Equal("hts<b>", f.Text);
    }

    [Fact]
    public void The_character_limit_counts_characters_and_a_press_elsewhere_ends_editing_without_submit()
    {
        var f = MakeField(limit: 4);
        var log = new List<string>();
        f.onSubmit.AddListener(v => log.Add("submit"));
        f.onEndEdit.AddListener(v => log.Add("end " + v));
        host.Tap(Screen(0, 0));
        // The limit of 4 is used up by a, b, the emoji and c, although the emoji takes two chars
        // and the string's Length is 5.
        host.TypeText("ab😀cdef");
        Assert.Equal("ab😀c", f.Text);
        // One step left passes "c" and leaves the caret just behind the emoji.
        host.PressKey(Key.Left);
        host.PressKey(Key.Backspace); // removes the whole pair
        Assert.Equal("abc", f.Text);
        // The field is 80 high around the centre, so y = 300 is well outside it.
        host.Tap(Screen(0, 300));
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "end abc" }, log);
    }

    [Fact]
    public void The_caret_blinks_beside_the_text_while_focused_and_a_press_puts_it_at_the_nearest_letter()
    {
        var f = MakeField();
        f.Text = "AAAA";
        Assert.True(f.placeholder!.Enabled == false);
        host.Tap(Screen(0, 0));
        // The caret is an image under the text object, looked up once the field has focus.
        var caret = f.textComponent!.Transform.Find("Caret")!.GameObject.GetComponent<Image>()!;
        Assert.True(caret.Enabled);
        var glyphs = f.textComponent.Layout.Glyphs;
        var caretX = caret.RectTransform.LocalPosition.X;
        Assert.Equal(glyphs[3].Position.X + glyphs[3].Advance, caretX, 2); // at the end
        // A blink lasts 1 / 0.85 = 1.18 seconds, so its second half begins at about 0.59 and 0.8
        // falls inside it.
        host.Run(0.8f); // the caret is off in the second half of each blink (0.85 per second)
        Assert.False(caret.Enabled);

        // The glyph positions are local to the text, so the point is carried to the screen before
        // the tap. At 40% of the second letter's advance it is nearer to that letter's left edge,
        // hence caret 1 and not 2.
        var second = UiSpace.LocalToScreen(f.textComponent.Transform, null);
        var p = Vector2.Transform(new Vector2(glyphs[1].Position.X + glyphs[1].Advance * 0.4f, 0), second);
        host.Tap(p);
        Assert.Equal(1, f.CaretPosition);
        // Disabling a focused field ends its editing by the next frame and takes the caret away
        // with it.
        f.Interactable = false;
        host.Step();
        Assert.False(f.IsFocused);
        Assert.False(caret.Enabled);
    }
}
