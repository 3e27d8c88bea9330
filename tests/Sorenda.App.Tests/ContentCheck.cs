using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App.Tests;

/// <summary>
/// What each component needs from its scene, checked on the scene as loaded from its file
/// (before it runs): the objects it looks up by name, its arrays, its clips and sprites.
/// </summary>
internal static class ContentCheck
{
    /// <summary>Scenes of the content plan that later work adds; buttons may already name them.</summary>
    public static readonly HashSet<string> PlannedScenes = new(StringComparer.Ordinal)
    {
    };

    /// <summary>The fixed button names of the navigation component and the link each opens, if any.</summary>
    public static readonly Dictionary<string, string?> FixedButtons = new(StringComparer.Ordinal)
    {
        ["button_corner_exit"] = null,
        ["button_corner_back"] = null,
        ["button_corner_setting"] = null,
        ["button_corner_googleplay"] = ButtonClick.DeveloperPageKey,
        ["button_corner_rate"] = ButtonClick.StorePageKey,
        ["button_close_promo"] = null,
        ["cross-promo"] = ButtonClick.PromoPageKey,
        ["buttonReload"] = null,
        ["ic_facebook"] = ButtonClick.FacebookPageKey,
        ["ic_twitter"] = ButtonClick.TwitterPageKey,
        ["ic_mail"] = ButtonClick.SupportAddressKey,
        ["button_angka_mode_1"] = null,
        ["button_angka_mode_2"] = null,
        ["button_quvela_mode_1"] = null,
        ["button_quvela_mode_2"] = null,
    };

    public static Scene Load(string name)
    {
        var build = BuildConfig.Load(Repo.Content);
        var loader = new SceneLoader(new AssetStore(Repo.Content), ComponentRegistry.From(new SorendaApp().ComponentTypes));
        return loader.Load(build.FileOf(name)!, name);
    }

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

        bool Known(string name) => build.Contains(name) || PlannedScenes.Contains(name);

        var camera = scene.MainCamera;
        Need(camera is not null, "no active camera");
        Need(camera?.Owner.GetComponent<CameraAspectRatio>() is not null, "the main camera carries no CameraAspectRatio");

        var components = scene.AllObjects.SelectMany(o => o.Components).ToList();
        var handled = new HashSet<string>(StringComparer.Ordinal);

        // Components that state their own needs beside their code.
        var needs = new ContentNeeds(scene, build, config, PlannedScenes.Contains);
        needs.CheckAll();
        problems.AddRange(needs.Problems);
        handled.UnionWith(needs.Handled);
        foreach (var c in components)
        {
            var on = $"{c.GetType().Name} on \"{c.Owner.Name}\"";
            switch (c)
            {
                case Splashscreen s:
                    Need(s.delayTime >= 0, $"{on}: delayTime is negative");
                    Need(s.nextLevel == "" || build.Contains(s.nextLevel), $"{on}: nextLevel \"{s.nextLevel}\" is not in the build");
                    break;
                case Admob:
                    Need(config.GetString(Admob.BannerUnitKey) != "", $"{on}: config has no {Admob.BannerUnitKey}");
                    Need(config.GetString(Admob.InterstitialUnitKey) != "", $"{on}: config has no {Admob.InterstitialUnitKey}");
                    break;
                case ButtonClick b:
                    Need(b.Owner.Audio?.Clip is { Length: > 0 }, $"{on}: its object has no click clip, every button is dead");
                    Need(b.previousScene == "" || Known(b.previousScene), $"{on}: previousScene \"{b.previousScene}\" is no scene");
                    for (var i = 0; i < b.button.Length; i++)
                    {
                        var r = b.button[i];
                        if (r?.sprite is null)
                        {
                            Need(false, $"{on}: button[{i}] has no sprite");
                            continue;
                        }

                        Need(Known(r.scene), $"{on}: button[{i}] loads \"{r.scene}\", no scene");
                        var target = scene.Find(r.sprite.Name);
                        Need(target?.Collider is not null, $"{on}: button[{i}] needs an active object \"{r.sprite.Name}\" with a collider");
                        handled.Add(r.sprite.Name);
                    }

                    foreach (var (name, key) in FixedButtons)
                    {
                        if (scene.FindAny(name) is null)
                        {
                            continue;
                        }

                        handled.Add(name);
                        if (key is not null)
                        {
                            var value = config.GetString(key);
                            Need(key == ButtonClick.SupportAddressKey
                                ? value.Contains('@', StringComparison.Ordinal) && LinkPolicy.IsAllowed(ButtonClick.MailLink(value, ButtonClick.MailSubject))
                                : LinkPolicy.IsAllowed(value), $"{on}: \"{name}\" needs the link {key} in the config");
                        }
                    }

                    break;
                case LanguageSetting l:
                    Need(l.Owner.Audio?.Clip is { Length: > 0 }, $"{on}: its object has no click clip, the language buttons are dead");
                    for (var i = 0; i < l.spriteMultilanguage.Length; i++)
                    {
                        var r = l.spriteMultilanguage[i];
                        Need(r?.spriteIndo is not null && r.spriteEng is not null, $"{on}: spriteMultilanguage[{i}] needs both pictures");
                        if (r?.spriteIndo is { } indo)
                        {
                            Need(scene.Find(indo.Name)?.Renderer is not null, $"{on}: spriteMultilanguage[{i}] needs an active object \"{indo.Name}\" with a sprite renderer");
                        }
                    }

                    foreach (var name in new[] { "lang_indo", "lang_eng" })
                    {
                        if (scene.FindAny(name) is { } button)
                        {
                            Need(button.Collider is not null, $"{on}: \"{name}\" has no collider");
                            handled.Add(name);
                        }
                    }

                    break;
                case Setting s:
                    Need(scene.Find("panel") is not null, $"{on}: no active object \"panel\"");
                    foreach (var name in s.mainListButtonName)
                    {
                        Need(scene.Find(name) is not null, $"{on}: mainListButtonName names \"{name}\", no active object");
                    }

                    Need(scene.FindAny("close")?.Collider is not null, $"{on}: no \"close\" object with a collider, the panel cannot be closed");
                    handled.Add("close");
                    break;
                case ButtonCornerTopLeft { camera: null } or ButtonCornerTopRight { camera: null } or ButtonCornerBottomLeft { camera: null } or ButtonCornerBottomRight { camera: null } or ScoreQuizPosition { camera: null }:
                    Need(false, $"{on}: no camera");
                    break;
                case CameraAspectRatio:
                    Need(c.Owner.Camera is not null, $"{on}: its object has no camera");
                    break;
                case Cloud cloud:
                    var x = c.Owner.Position.X;
                    Need(cloud.speed > 0, $"{on}: speed {cloud.speed} does not drift");
                    Need(cloud.direction == Cloud.Direction.Left ? cloud.leftMax < x : cloud.rightMax > x, $"{on}: starts beyond its limit and jumps back every frame");
                    break;
                case BackgroundParallax p:
                    Need(p.backgrounds.All(b => b is not null), $"{on}: a layer is missing");
                    break;
            }
        }

        if (components.Any(c => c is ButtonClick))
        {
            foreach (var o in scene.AllObjects.Where(o => o.Collider is not null))
            {
                Need(handled.Contains(o.Name), $"\"{o.Name}\" has a collider but no component acts on it");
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
