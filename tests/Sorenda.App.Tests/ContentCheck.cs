using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>
/// What each component needs from its scene, checked on the scene as loaded from its file
/// (before it runs): the objects it looks up by name, its arrays, its clips and sprites.
/// </summary>
internal static class ContentCheck
{
    public static Scene Load(string name)
    {
        var build = BuildConfig.Load(Repo.Content);
        var loader = new SceneLoader(new AssetStore(Repo.Content), ComponentRegistry.From(new SorendaApp().ComponentTypes));
        return loader.Load(build.FileOf(name)!, name);
    }

    /// <summary>
    /// The faults of a scene: what the app needs of every scene (a main camera that keeps the
    /// aspect), what each component states it needs (<see cref="IContentNeeds"/>), components that
    /// state nothing, and colliders that no component acts on.
    /// </summary>
    public static List<string> Check(Scene scene, BuildConfig build, ConfigValues config)
    {
        var problems = new List<string>();
        void Need(bool ok, string message)
        {
            if (!ok)
            {
                problems.Add($"{scene.Name}: {message}");
            }
        }

        var camera = scene.MainCamera;
        Need(camera is not null, "no active camera");
        Need(camera?.Owner.GetComponent<CameraAspectRatio>() is not null, "the main camera carries no CameraAspectRatio");

        var needs = new ContentNeeds(scene, build, config);
        foreach (var c in needs.CheckAll())
        {
            Need(false, $"{c.GetType().Name} on \"{c.Owner.Name}\" states no content needs (implement IContentNeeds)");
        }

        problems.AddRange(needs.Problems);
        if (scene.AllObjects.Any(o => o.Components.Any(c => c is ButtonClick)))
        {
            foreach (var o in scene.AllObjects.Where(o => o.Collider is not null))
            {
                Need(needs.Handled.Contains(o.Name), $"\"{o.Name}\" has a collider but no component acts on it");
            }
        }

        return problems;
    }

    /// <summary>The world rectangle the main camera shows.</summary>
    public static (Vector2 Min, Vector2 Max) View(Camera camera)
    {
        var a = camera.ViewportToWorldPoint(new Vector3(0, 0, camera.NearClipPlane));
        var b = camera.ViewportToWorldPoint(new Vector3(1, 1, camera.NearClipPlane));
        return (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>The world rectangle a sprite covers.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var (min, max) = o.Renderer!.Sprite!.LocalBounds;
        var m = o.WorldMatrix;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
