/*
 * Checks the motion of two scenery components, drifting clouds and parallax layers, by running
 * frames of a chosen length and comparing positions. Each helper builds a one-scene game, starts
 * it and hands back the objects to watch. Frame lengths and speeds are picked so that the expected
 * positions can be worked out by hand.
 */
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

public sealed class SceneryTests : AppTest
{
    /// <summary>
    /// The cloud object is created inside the scene factory, so it is null until Start has built
    /// the scene; it may only be returned after that call.
    /// </summary>
    private static (Game Game, SceneObject Cloud) CloudGame(Cloud cloud, float startX)
    {
        SceneObject? obj = null;
        var game = Run.NewGame(fixtures: ("sky", () =>
        {
            var scene = Fixture.WithCamera("sky");
            obj = Fixture.With("cloud", cloud, null);
            obj.LocalPosition = new Vector3(startX, 3, 1);
            scene.Add(obj);
            return scene;
        }));
        game.Start("sky");
        return (game, obj!);
    }

    /// <summary>
    /// One tick moves the cloud by speed * delta, here 2 * 0.5 = 1, to the side of its direction.
    /// The limit is tested before the step, so a cloud already past it ends one step from its
    /// start, not at it.
    /// </summary>
    [Theory]
    // direction, speed, leftMax, rightMax, start x, frame delta, x after one tick
    [InlineData(Cloud.Direction.Right, 2f, -100f, 100f, 0f, 0.5, 1f)]
    [InlineData(Cloud.Direction.Left, 2f, -100f, 100f, 0f, 0.5, -1f)]
    // above rightMax: back to the start, then one step on
    [InlineData(Cloud.Direction.Right, 2f, -100f, -5f, 0f, 0.5, 1f)]
    // a leftward cloud ignores rightMax, a rightward one leftMax
    [InlineData(Cloud.Direction.Left, 2f, -100f, -5f, 0f, 0.5, -1f)]
    [InlineData(Cloud.Direction.Right, 2f, 5f, 100f, 0f, 0.5, 1f)]
    public void A_cloud_moves_speed_times_delta_per_tick(Cloud.Direction direction, float speed, float leftMax, float rightMax, float startX, double delta, float x)
    {
        var (game, cloud) = CloudGame(new Cloud { direction = direction, speed = speed, leftMax = leftMax, rightMax = rightMax }, startX);
        game.Frame(delta);
        Assert.Equal(new Vector3(x, 3, 1), cloud.Position);
    }

    /// <summary>
    /// With start 6 and limit 4, each tick finds the cloud beyond the limit, puts it back to 6 and
    /// steps 1 on, so it stands at 7 after each.
    /// </summary>
    [Fact]
    public void A_rightward_cloud_that_starts_beyond_its_limit_stays_one_step_past_its_start()
    {
        var (game, cloud) = CloudGame(new Cloud { direction = Cloud.Direction.Right, speed = 2, rightMax = 4 }, 6f);
        for (var i = 0; i < 5; i++)
        {
            game.Frame(0.5);
            Assert.Equal(new Vector3(7, 3, 1), cloud.Position);
        }
    }

    [Fact]
    public void A_leftward_cloud_loops_back_after_passing_its_limit_not_at_it()
    {
        var (game, cloud) = CloudGame(new Cloud { direction = Cloud.Direction.Left, speed = 1, leftMax = -2 }, 0f);
        var xs = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            game.Frame(1);
            xs.Add(cloud.Position.X);
        }

        // At exactly -2 it does not return yet; below it, it returns and moves on in the same tick.
        Assert.Equal([-1f, -2f, -3f, -1f, -2f], xs);
    }

    /// <summary>
    /// The layers are made outside the factory so that the caller can watch them. One frame runs
    /// with the camera at rest, so that a test's own camera move is the first the layers see.
    /// </summary>
    private static (Game Game, SceneObject Camera, SceneObject[] Layers) ParallaxGame(float scale, float reduction, float smoothing)
    {
        var layers = Enumerable.Range(0, 3).Select(i => new SceneObject($"layer{i}") { LocalPosition = new Vector3(0, i, 5) }).ToArray();
        var game = Run.NewGame(fixtures: ("parallax", () =>
        {
            var scene = Fixture.WithCamera("parallax");
            foreach (var l in layers)
            {
                scene.Add(l);
            }

            scene.Add(Fixture.With("parallax", new BackgroundParallax { backgrounds = layers, parallaxScale = scale, parallaxReductionFactor = reduction, smoothing = smoothing }, null));
            return scene;
        }));
        game.Start("parallax");
        game.Frame(0.1);
        return (game, game.Scene!.MainCamera!.Owner, layers);
    }

    /// <summary>
    /// The rows follow x = -move * scale * (1 + i * reduction) * t, where t is smoothing * delta
    /// held between 0 and 1. With move 2, scale 1 and reduction 0.5 the full offsets are -2, -3 and
    /// -4; smoothing 5 over 0.1 s gives t = 0.5 and halves them. A smoothing of 0 or below gives t
    /// = 0, so nothing moves.
    /// </summary>
    [Theory]
    // scale, reduction, smoothing, frame delta, camera move, x of layers 0..2 after the tick
    [InlineData(1f, 0.5f, 1000f, 0.1, 2f, -2f, -3f, -4f)]
    [InlineData(1f, 0.5f, 5f, 0.1, 2f, -1f, -1.5f, -2f)]
    [InlineData(-0.5f, 0f, 1000f, 0.1, 2f, 1f, 1f, 1f)]
    [InlineData(1f, 0.5f, 1000f, 0.1, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0.5f, 1000f, 0.1, 2f, 0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0f, 0.1, 2f, 0f, 0f, 0f)]
    [InlineData(1f, 0.5f, -3f, 0.1, 2f, 0f, 0f, 0f)]
    public void Layers_move_their_share_of_the_camera_movement_eased_by_smoothing(float scale, float reduction, float smoothing, double delta, float move, float x0, float x1, float x2)
    {
        var (game, camera, layers) = ParallaxGame(scale, reduction, smoothing);
        camera.Translate(new Vector3(move, 0, 0));
        game.Frame(delta);

        Assert.Equal(x0, layers[0].Position.X, 5);
        Assert.Equal(x1, layers[1].Position.X, 5);
        Assert.Equal(x2, layers[2].Position.X, 5);
        // Only x may follow the camera; y and z must keep the values the helper gave them.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i, layers[i].Position.Y);
            Assert.Equal(5, layers[i].Position.Z);
        }
    }

    /// <summary>
    /// The camera moves 2 once and half of the offset is applied, giving -1. In the next two frames
    /// the camera rests, so the layer stays at -1 instead of creeping on to -2.
    /// </summary>
    [Fact]
    public void The_part_of_the_offset_left_out_by_easing_is_not_carried_into_later_frames()
    {
        var (game, camera, layers) = ParallaxGame(1f, 0f, 5f);
        camera.Translate(new Vector3(2, 0, 0));
        game.Frame(0.1);
        Assert.Equal(-1f, layers[0].Position.X, 5);
        game.Frame(0.1);
        game.Frame(0.1);
        Assert.Equal(-1f, layers[0].Position.X, 5);
    }

    [Fact]
    public void Camera_movement_before_creation_is_not_counted()
    {
        var layer = new SceneObject("layer");
        var game = Run.NewGame(fixtures: ("parallax", () =>
        {
            var scene = Fixture.WithCamera("parallax");
            // The camera is the only root at this point, hence index 0. Were its movement measured
            // from x = 0, the first tick would push the layer to -7.
            scene.Roots[0].LocalPosition = new Vector3(7, 0, -10);
            scene.Add(layer);
            scene.Add(Fixture.With("parallax", new BackgroundParallax { backgrounds = [layer], parallaxScale = 1, smoothing = 1000 }, null));
            return scene;
        }));
        game.Start("parallax");
        game.Frame(0.1);
        Assert.Equal(0f, layer.Position.X);
    }
}
