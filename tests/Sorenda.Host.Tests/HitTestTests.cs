/*
 * Checks which object a screen point hits, and when the pointer counts as released. The hit tests
 * build a camera scene through Game1280, turn world coordinates into pixels with ScreenOf, and
 * change the objects between calls to HitTest. No frame is run in between, so each change has to
 * show in the very next query. The last test needs no game and drives an InputState by hand, one
 * BeginFrame per simulated frame.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.Host.Tests;

public class HitTestTests
{
    private static (Game Game, Scene Scene) Game1280()
    {
        // The factory lambda fills this in when the game builds the scene, which must have
        // happened by the time With returns.
        Scene scene = null!;
        var game = TestGame.With(("s", () => scene = TestGame.CameraScene("s")));
        return (game, scene);
    }

    // 1280 x 800 with orthographic size 5: 80 pixels a world unit, the origin at the centre.
    private static Vector2 ScreenOf(float x, float y) => new(640 + (x * 80), 400 - (y * 80));

    [Fact]
    public void An_object_at_zero_scale_cannot_be_hit()
    {
        var (game, scene) = Game1280();
        var button = scene.Add(new SceneObject("button"));
        button.AddCollider(new Vector2(2, 2));
        Assert.Same(button, game.HitTest(ScreenOf(0, 0)));

        button.LocalScale = Vector3.Zero;
        Assert.Null(game.HitTest(ScreenOf(0, 0)));

        // One flattened axis is enough to rule out a hit, even with the other two at full scale.
        button.LocalScale = new Vector3(0, 1, 1);
        Assert.Null(game.HitTest(ScreenOf(0, 0)));
    }

    [Fact]
    public void Colliders_follow_the_world_transform_of_their_object()
    {
        var (game, scene) = Game1280();
        var parent = scene.Add(new SceneObject("parent") { LocalPosition = new Vector3(3, 1, 0), LocalScale = new Vector3(2, 2, 1) });
        var child = parent.AddChild(new SceneObject("child") { LocalPosition = new Vector3(1, 0, 0) });
        child.AddCollider(new Vector2(1, 1));

        Assert.Same(child, game.HitTest(ScreenOf(5, 1))); // 3 + 2 * 1
        Assert.Same(child, game.HitTest(ScreenOf(5.9f, 1.9f))); // half size 0.5, scaled by 2
        // The left edge lies at 5 - 0.5 * 2 = 4, so 3.9 just misses.
        Assert.Null(game.HitTest(ScreenOf(3.9f, 1)));

        // Only the parent moves: the child's centre goes from x = 5 to x = 0 without the child
        // being touched.
        parent.Translate(new Vector3(-5, 0, 0));
        Assert.Null(game.HitTest(ScreenOf(5, 1)));
        Assert.Same(child, game.HitTest(ScreenOf(0, 1)));

        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Unrotated, the square would end 1 unit above its centre, so a hit at 1.3 needs the
        // rotation.
        Assert.Same(child, game.HitTest(ScreenOf(0, 1 + 1.3f))); // the diamond's corner reaches 0.5 * sqrt 2 * 2
    }

    [Fact]
    public void The_topmost_collider_wins_and_inactive_or_disabled_ones_are_never_hit()
    {
        var (game, scene) = Game1280();
        var back = scene.Add(new SceneObject("back"));
        back.AddRenderer(null, sortingOrder: 5);
        back.AddCollider(new Vector2(4, 4));
        var front = scene.Add(new SceneObject("front"));
        front.AddRenderer(null, sortingOrder: 1);
        front.AddCollider(new Vector2(1, 1));

        Assert.Same(back, game.HitTest(ScreenOf(0, 0)));
        // The order drops from 5 to 0, below the front object's 1, so the same point now finds the
        // front one.
        back.Renderer!.SortingOrder = 0;
        Assert.Same(front, game.HitTest(ScreenOf(0, 0)));

        front.SetActive(false);
        Assert.Same(back, game.HitTest(ScreenOf(0, 0)));
        back.Collider!.Enabled = false;
        Assert.Null(game.HitTest(ScreenOf(0, 0)));
    }

    [Fact]
    public void Pointer_release_counts_the_mouse_button_or_an_ended_touch_zero()
    {
        var input = new InputState();
        Assert.False(input.PointerReleased);
        input.PrimaryReleased = true;
        Assert.True(input.PointerReleased);
        // Clears the mouse release, so what follows depends on the touch alone.
        input.BeginFrame();
        input.AddTouch(new Touch(0, new Vector2(5, 5), TouchPhase.Began));
        Assert.False(input.PointerReleased);
        input.BeginFrame();
        input.AddTouch(new Touch(0, new Vector2(5, 5), TouchPhase.Ended));
        Assert.True(input.PointerReleased);
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
    }
}
