/*
 * Checks the hash that tells whether the interface would look different, and the search for an
 * image that hides everything beneath it. The constructor builds a panel with a label, and
 * Signature collects the draw list into _items and hashes it, so a test takes one value, changes
 * something and compares it with a second. The cover tests fill the same list and ask
 * UIDrawListCover.FindTopmost for the index of the topmost item that covers the 720 x 1280 canvas,
 * or -1 if there is none.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class DrawListSignatureTests : UiTest
{
    /// <summary>
    /// Collect replaces the old content and does not append, so the list can be reused and an
    /// unchanged frame hashes the same.
    /// </summary>
    private readonly List<UIDrawItem> _items = new();
    private readonly Canvas _canvas;
    private readonly Image _panel;
    private readonly Text _label;

    public DrawListSignatureTests()
    {
        _canvas = NewCanvas();
        _panel = ImageBox(_canvas, "Panel", 10, 10, 200, 100);
        _panel.Sprite = new Sprite(SpriteNames.RoundRect);
        // Positions are relative to the parent, so the label spans x 20 to 220 on the canvas and
        // sticks out past the panel, which ends at 210.
        _label = Box(_panel, "Label", 10, 10, 200, 40).AddComponent<Text>();
        _label.Content = "Level 3";
    }

    /// <summary>
    /// The hasher starts from its default each time, so the value depends on the current items, the
    /// focused field and the caret flag, not on earlier calls.
    /// </summary>
    private ulong Signature(bool caretShown = false)
    {
        UIDrawList.Collect(World, _items);
        var hash = default(SignatureHasher);
        UIDrawListSignature.Add(ref hash, _items, 0, Events.FocusedInputField, caretShown);
        return hash.Value;
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "text colour", "image colour", "position", "size", "fill", "sprite", "font size", "alignment", "fade", "clip", "hidden",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_shows_changes_the_signature_and_an_unchanged_frame_keeps_it(string change)
    {
        var before = Signature();
        // A frame passing with nothing changed must not alter the value.
        Step();
        Assert.Equal(before, Signature());

        // Small changes have to register too: half a pixel of movement, one pixel of width, an
        // alpha of 0.99. The fade is set on a group and leaves the graphics' own colours alone, so
        // the hash must see the combined alpha.
        switch (change)
        {
            case "text": _label.Content = "Level 4"; break;
            case "text colour": _label.Color = new Color(1f, 0.8f, 0.3f); break;
            case "image colour": _panel.Color = _panel.Color.WithAlpha(0.99f); break;
            case "position": _panel.RectTransform!.AnchoredPosition += new Vector2(0.5f, 0f); break;
            case "size": _panel.RectTransform!.SizeDelta = new Vector2(201f, 100f); break;
            case "fill": _panel.Type = ImageType.Filled; _panel.FillAmount = 0.5f; break;
            case "sprite": _panel.Sprite = new Sprite(SpriteNames.Pill); break;
            case "font size": _label.FontSize = 27; break;
            case "alignment": _label.Alignment = TextAnchor.MiddleCenter; break;
            case "fade": _canvas.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "clip": _panel.AddComponent<Mask>(); break;
            case "hidden": _label.SceneObject.SetActive(false); break;
        }

        Assert.NotEqual(before, Signature());
    }

    /// <summary>
    /// The signature has to depend on the characters shown, not on how or how often they were set.
    /// Going back to the first text must therefore bring back the first value.
    /// </summary>
    [Fact]
    public void Characters_set_from_a_buffer_sign_as_the_same_string_would_and_change_it_only_when_they_differ()
    {
        _label.Content = "1.0K";
        var asString = Signature();

        _label.SetCharacters("1.0K");
        Assert.Equal(asString, Signature());

        _label.SetCharacters("888.8K");
        var changed = Signature();
        Assert.NotEqual(asString, changed);
        _label.SetCharacters("888.8K");
        Assert.Equal(changed, Signature());

        _label.SetCharacters("1.0K");
        Assert.Equal(asString, Signature());
    }

    [Fact]
    public void The_focused_inputs_caret_blink_and_position_change_the_signature()
    {
        var field = ImageBox(_canvas, "Name", 300, 300, 300, 60).AddComponent<InputField>();
        field.TextComponent = Box(field, "Text", 0, 0, 300, 60).AddComponent<Text>();
        field.Text = "abc";
        // The point lies inside the field's box, x 300 to 600 and y 300 to 360, so the tap gives
        // it the focus that Signature reads from Events.
        Tap(400, 330);
        Assert.Same(field, Events.FocusedInputField);

        var shown = Signature(caretShown: true);
        Assert.NotEqual(shown, Signature(caretShown: false));
        // The caret flag stays true here, so the caret's position alone has to change the value.
        field.MoveCaret(1);
        Assert.NotEqual(shown, Signature(caretShown: true));
    }

    [Fact]
    public void A_full_canvas_opaque_image_hides_everything_under_it_but_not_what_lies_on_top()
    {
        var cover = ImageBox(_canvas, "Backdrop", 0, 0, 720, 1280);
        var badge = ImageBox(_canvas, "Badge", 300, 300, 50, 50);
        UIDrawList.Collect(World, _items);

        // With null, no sprite name is vouched for as opaque. The plain backdrop counts without
        // that.
        var index = UIDrawListCover.FindTopmost(_items, 720, 1280, null);

        Assert.Same(cover, _items[index].Graphic);
        Assert.Same(badge, _items[^1].Graphic);
    }

    public static TheoryData<string> NotCovering => new()
    {
        "translucent", "faded", "short of the edge", "rotated", "clipped", "rounded sprite", "partly filled",
    };

    /// <summary>
    /// Each case lets a little of what is below show, by as little as one pixel row (1279 of 1280)
    /// or an alpha of 0.99, and must then be turned down as a cover.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotCovering))]
    public void An_image_that_lets_anything_show_through_culls_nothing(string how)
    {
        var cover = ImageBox(_canvas, "Backdrop", 0, 0, 720, 1280);
        switch (how)
        {
            case "translucent": cover.Color = new Color(0f, 0f, 0f, 0.97f); break;
            case "faded": cover.AddComponent<CanvasGroup>().Alpha = 0.99f; break;
            case "short of the edge": cover.RectTransform!.SizeDelta = new Vector2(720f, 1279f); break;
            case "rotated": cover.Transform.LocalEulerZ = 0.5f; break;
            case "clipped":
                // Moved under the masked panel, the backdrop keeps its full size but is drawn only
                // inside the panel's 200 x 100 area.
                _panel.AddComponent<Mask>();
                cover.Transform.SetParent(_panel.Transform, false);
                break;
            case "rounded sprite": cover.Sprite = new Sprite(SpriteNames.RoundRect); break;
            case "partly filled": cover.Type = ImageType.Filled; cover.FillAmount = 0.99f; break;
        }

        UIDrawList.Collect(World, _items);

        // The callback vouches for Pill only, so the RoundRect backdrop is still taken to have
        // see-through corners.
        Assert.Equal(-1, UIDrawListCover.FindTopmost(_items, 720, 1280, static name => name == SpriteNames.Pill));
    }

    [Fact]
    public void A_sprite_the_backend_knows_to_be_opaque_covers_and_the_topmost_cover_wins()
    {
        ImageBox(_canvas, "First", 0, 0, 720, 1280);
        // Spans -10 to 730 by -10 to 1290: reaching past the canvas edges still covers it.
        var second = ImageBox(_canvas, "Second", -10, -10, 740, 1300);
        second.Sprite = new Sprite("opaque-card");
        UIDrawList.Collect(World, _items);

        // Second is last in the list and First just before it. When the callback vouches for
        // Second's sprite it wins, and with null the search goes on down to First.
        Assert.Equal(_items.Count - 1, UIDrawListCover.FindTopmost(_items, 720, 1280, static name => name == "opaque-card"));
        Assert.Equal(_items.Count - 2, UIDrawListCover.FindTopmost(_items, 720, 1280, null));
    }
}
