using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The settings panel: slides the object "panel" down while it is wanted and back up when not,
/// switches the menu's own buttons off while it is wanted, and closes on a release over "close".
/// </summary>
public sealed class Setting : Component, IContentNeeds
{
    /// <summary>The wanted state of the panel.</summary>
    public enum SettingState
    {
        /// <summary>The panel is to be on screen.</summary>
        appear = 0,

        /// <summary>The panel is to be away.</summary>
        disappear = 1,
    }

    /// <summary>World units per second the panel moves.</summary>
    public const float Speed = 20f;

    /// <summary>Moving up, the panel goes on while its y is at most this.</summary>
    public const float AwayY = 10.7f;

    /// <summary>Moving down, the panel goes on while its y is at least this.</summary>
    public const float ShownY = 0.5f;

    /// <summary>The panel, found on creation by the name "panel".</summary>
    internal SceneObject? gameobjectSetting;

    /// <summary>The wanted state of the panel; set to disappear on creation.</summary>
    public static SettingState settingState = SettingState.appear;

    /// <summary>The names of the menu's own buttons, switched off while the panel is wanted.</summary>
    public string[] mainListButtonName = [];

    /// <summary>The objects named in <see cref="mainListButtonName"/>, same order.</summary>
    internal SceneObject?[] gameobjectMainButton = [];

    /// <summary>True while the menu buttons are switched on (the panel away).</summary>
    public static bool isActived;

    protected override void Awake()
    {
        var scene = Owner.Scene!;
        gameobjectSetting = scene.Find("panel");
        settingState = SettingState.disappear;
        isActived = false;
        gameobjectMainButton = new SceneObject?[mainListButtonName.Length];
        for (var i = 0; i < mainListButtonName.Length; i++)
        {
            gameobjectMainButton[i] = scene.Find(mainListButtonName[i]);
        }
    }

    protected override void Update()
    {
        var panel = gameobjectSetting ?? throw new InvalidOperationException("the scene has no active object \"panel\"");
        var dt = Game.Time.DeltaTime;
        switch (settingState)
        {
            case SettingState.disappear:
                setActiveMainButton(true);
                if (panel.Position.Y <= AwayY)
                {
                    panel.Translate(new Vector3(0, Speed * dt, 0));
                }

                isActived = true;
                break;
            case SettingState.appear:
                setActiveMainButton(false);
                if (panel.Position.Y >= ShownY)
                {
                    panel.Translate(new Vector3(0, -Speed * dt, 0));
                }

                isActived = false;
                break;
        }

        var hit = Game.HitTestPointer();
        if (hit is null || !Game.Input.PointerReleased)
        {
            return;
        }

        if (hit.Name == "close")
        {
            Game.Log(hit.Name);
            settingState = SettingState.disappear;
        }
    }

    /// <summary>Switches every menu button on or off.</summary>
    public void setActiveMainButton(bool set)
    {
        for (var i = 0; i < gameobjectMainButton.Length; i++)
        {
            (gameobjectMainButton[i] ?? throw new InvalidOperationException(
                $"mainListButtonName[{i}] names \"{(i < mainListButtonName.Length ? mainListButtonName[i] : string.Empty)}\", and the scene has no active object of that name")).SetActive(set);
        }
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(needs.Scene.Find("panel") is not null, string.Empty, "no active object \"panel\"");
        foreach (var name in mainListButtonName)
        {
            needs.Need(needs.Scene.Find(name) is not null, string.Empty, $"{nameof(mainListButtonName)} names \"{name}\", no active object");
        }

        needs.Need(needs.Scene.FindAny("close")?.Collider is not null, string.Empty, "no \"close\" object with a collider, the panel cannot be closed");
        needs.Handles("close");
    }
}
