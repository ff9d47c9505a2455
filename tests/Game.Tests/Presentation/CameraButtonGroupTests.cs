/*
 * Drives the camera button group on bare scene objects, without the full game. The constructor
 * builds the objects, hands them to the group through Find and closes it, so each test starts
 * closed and hidden. Opening and closing are animated, so tests step frames before checking the
 * final scale, alpha and visibility.
 */
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Scenes;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class CameraButtonGroupTests
{
    private sealed class Owner : Behaviour;

    private readonly GameLoop loop = new();
    private readonly SceneObject group;
    private readonly CanvasGroup fade = new();
    private readonly Text label = new();
    private readonly SceneObject tick;
    private readonly SceneObject badge;
    private readonly CameraButtonGroup buttons = new();

    public CameraButtonGroupTests()
    {
        var scene = loop.Scene;
        var owner = new Owner();
        scene.CreateObject("MainScript").AddComponent(owner);
        group = scene.CreateObject("BtnsParent");
        group.AddComponent(fade);
        scene.CreateObject("Text").AddComponent(label);
        tick = scene.CreateObject("Enabled");
        badge = scene.CreateObject("LockActive");
        // Find has to come before any other call, since it gives the group the objects that it
        // shows, scales and fades.
        buttons.Find(owner, group, label, tick, badge);
        buttons.CloseNow();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) loop.Step(1f / 60f);
    }

    [Fact]
    public void A_click_opens_the_group_to_full_size_and_another_closes_and_hides_it()
    {
        Assert.False(buttons.Open);
        Assert.False(group.ActiveSelf);
        Assert.Equal(Vector3.Zero, group.LocalScale);

        buttons.Toggle();
        Assert.True(buttons.Open);
        Assert.True(group.ActiveSelf);
        Frames(120);
        Assert.Equal(new Vector3(1f, 1f, 1f), group.LocalScale);
        Assert.Equal(1f, fade.Alpha);

        // The group counts as closed at once, but its object stays in use for the closing
        // animation and is hidden only when that ends.
        buttons.Toggle();
        Assert.False(buttons.Open);
        Frames(120);
        Assert.False(group.ActiveSelf);
    }

    [Fact]
    public void A_move_closes_only_an_open_group_and_closing_at_once_stops_an_opening()
    {
        // Closing a closed group must not start an animation that would show it.
        buttons.Close();
        Assert.False(group.ActiveSelf);

        buttons.Toggle();
        // Three frames are 0.05 s, which leaves the opening under way. The 120 frames after
        // CloseNow would let a leftover animation bring the group back if it weren't stopped.
        Frames(3);
        buttons.CloseNow();
        Frames(120);
        Assert.False(group.ActiveSelf);
        Assert.Equal(Vector3.Zero, group.LocalScale);

        buttons.Toggle();
        Frames(120);
        buttons.Close();
        Frames(120);
        Assert.False(buttons.Open);
        Assert.False(group.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lock_shows_on_its_tick_and_the_buttons_badge(bool locked)
    {
        buttons.ShowLock(locked);
        Assert.Equal(locked, tick.ActiveSelf);
        Assert.Equal(locked, badge.ActiveSelf);

        // The label takes whatever text it is given and doesn't depend on the lock.
        buttons.SetLabel(locked ? "2D" : "3D");
        Assert.Equal(locked ? "2D" : "3D", label.Content);
    }
}
