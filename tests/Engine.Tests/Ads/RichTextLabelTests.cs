/*
 * Drives a rich-text label with simulated mouse input and checks which link names it parses and
 * reports. The constructor builds a scene with one camera and one label, records LinkClicked names
 * in _clicked and steps a frame. Tests then turn a link name into a pointer position with Centre
 * and press and release there with Tap. xUnit creates a new instance for each test case, so the
 * world and the click list are not shared between cases, and Dispose tears the world down.
 */
using System.Numerics;
using CargoTown.Engine.Interaction;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tests.Input;

namespace CargoTown.Engine.Tests.Ads;

/// <summary>The rich-text label with named links: what it parses and which taps report a link.</summary>
public sealed class RichTextLabelTests : IDisposable
{
    private readonly InputWorld _world;
    private readonly RichTextLabel _label;
    private readonly List<string> _clicked = new();

    public RichTextLabelTests()
    {
        // Filled in by the build callback, so the world has to run that callback inside its
        // constructor; otherwise the field assigned below would be null.
        RichTextLabel? label = null;
        _world = new InputWorld(build: scene =>
        {
            var cam = scene.CreateObject("HUDCamera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 3.2f;
            // The mask holds layer 5 alone, so the label's Layer must stay 5 for this camera to
            // include it.
            camera.cullingMask = 1 << 5;
            var go = scene.CreateObject("Terms");
            go.Layer = 5;
            label = go.AddComponent<RichTextLabel>();
            // One name is quoted and the other bare, so both spellings of the mark are parsed from
            // the same text.
            label.text = "Read the <link=\"privacy\">privacy policy</link> and the <link=terms>terms</link> before you drive off.";
            label.size = new Vector2(6f, 2f);
            label.emSize = 0.3f;
        });
        _label = label!;
        _label.LinkClicked += name => _clicked.Add(name);
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Links_are_named_and_the_marks_are_not_shown()
    {
        Assert.Equal(new[] { "privacy", "terms" }, _label.Links);
        Assert.Equal("Read the privacy policy and the terms before you drive off.", _label.PlainText);
    }

    [Theory]
    [InlineData("privacy")]
    [InlineData("terms")]
    public void A_tap_on_a_link_reports_its_name_once(string link)
    {
        Tap(Centre(link), Centre(link));
        Assert.Equal(new[] { link }, _clicked);
    }

    /// <summary>
    /// Press and release must fall on the same link: the first tap goes down on "privacy" and comes
    /// up on "terms", and neither name is reported.
    /// </summary>
    [Fact]
    public void A_press_that_leaves_the_link_or_lands_on_plain_text_reports_nothing()
    {
        Tap(Centre("privacy"), Centre("terms"));
        Assert.True(_label.TryGetLinkRect("privacy", out var privacy));
        // Plain text just before the first link, on the same line.
        var plain = new Vector2(privacy.X - _label.emSize * 10f, _world.Runtime.Screen.Height - privacy.Center.Y);
        // With emSize 0.3 the point lies 0.3 * 10 = 3 units left of the link's edge. LinkAt
        // confirms that it misses the link before the tap relies on it.
        Assert.Null(_label.LinkAt(plain));
        Tap(plain, plain);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void A_hidden_label_reports_no_taps()
    {
        _label.GameObject.SetActive(false);
        _world.Step();
        // Centre asserts that the rectangle exists, so TryGetLinkRect must still answer while the
        // label is inactive; only the click is suppressed.
        Tap(Centre("terms"), Centre("terms"));
        Assert.Empty(_clicked);
    }

    [Fact]
    public void An_unclosed_mark_is_shown_as_written_and_makes_no_link()
    {
        // Links and PlainText are read with no Step in between, so assigning text must take effect
        // by the time they are read.
        _label.text = "See <link=\"x\">here";
        Assert.Empty(_label.Links);
        Assert.Equal("See <link=\"x\">here", _label.PlainText);
    }

    [Fact]
    public void Long_text_wraps_inside_the_box()
    {
        Assert.True(_label.TryGetScreenBox(out var box, out _));
        Assert.True(_label.TryGetLinkRect("privacy", out var privacy));
        Assert.True(_label.TryGetLinkRect("terms", out var terms));
        foreach (var r in new[] { privacy, terms })
        {
            // Only the horizontal edges are compared, with half a unit of slack for rounding.
            Assert.True(r.X >= box.X - 0.5f && r.XMax <= box.XMax + 0.5f, $"{r} leaves {box}");
        }
    }

    // Link rectangles are from the top-left; the pointer is from the bottom-left.
    private Vector2 Centre(string link)
    {
        Assert.True(_label.TryGetLinkRect(link, out var rect));
        return new Vector2(rect.Center.X, _world.Runtime.Screen.Height - rect.Center.Y);
    }

    /// <summary>
    /// Press, move and release each get their own frame, so the label sees the button held at both
    /// points before it comes up. Changing them within one frame would hide the press from the
    /// update.
    /// </summary>
    private void Tap(Vector2 down, Vector2 up)
    {
        _world.Hand.Mouse = down;
        _world.Hand.MouseButton = true;
        _world.Step();
        _world.Hand.Mouse = up;
        _world.Step();
        _world.Hand.MouseButton = false;
        _world.Step();
    }
}
