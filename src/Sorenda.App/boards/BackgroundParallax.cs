using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>Shifts background layers sideways when the main camera moves, each by its own share, eased over frames.</summary>
public sealed class BackgroundParallax : Component, IContentNeeds
{
    /// <summary>The layers; a layer's index sets its share of the movement.</summary>
    public SceneObject[] backgrounds = [];

    /// <summary>How far the layers move per unit of camera movement, sign included.</summary>
    public float parallaxScale;

    /// <summary>The extra share added per layer index.</summary>
    public float parallaxReductionFactor;

    /// <summary>Easing rate, per second.</summary>
    public float smoothing;

    /// <summary>The main camera's object, taken on creation.</summary>
    internal SceneObject? cam;

    /// <summary>The camera's world position at the end of the previous frame tick.</summary>
    internal Vector3 previousCamPos;

    protected override void Awake() =>
        cam = (Owner.Scene!.MainCamera ?? throw new InvalidOperationException("BackgroundParallax needs a main camera")).Owner;

    protected override void Start() => previousCamPos = cam!.Position;

    protected override void Update()
    {
        var camPos = cam!.Position;
        var parallax = parallaxScale * (previousCamPos.X - camPos.X);
        for (var i = 0; i < backgrounds.Length; i++)
        {
            var layer = backgrounds[i];
            var p = layer.Position;
            var targetX = p.X + (parallax * ((i * parallaxReductionFactor) + 1f));
            var target = new Vector3(targetX, p.Y, p.Z);
            var t = Math.Clamp(smoothing * Game.Time.DeltaTime, 0f, 1f);
            layer.Position = p + ((target - p) * t);
        }

        previousCamPos = cam.Position;
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(needs.Scene.MainCamera is not null, string.Empty, "the scene has no main camera");
        for (var i = 0; i < backgrounds.Length; i++)
        {
            needs.Need(backgrounds[i] is not null, $"{nameof(backgrounds)}[{i}]", "a layer is missing");
        }
    }
}
