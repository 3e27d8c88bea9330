using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// The parental gate over the current scene: a dimmed view, a card that says (and speaks) "Minta
/// bantuan orang dewasa" / "Ask a grown-up" with a sum of two two-digit numbers in words, and a
/// digit pad. It is the scene's modal part while it shows: the scene under it goes on but sees no
/// input. The right answer closes it and runs the request; a wrong one says so gently and draws
/// a new task; the third wrong answer in a row locks it for 30 s; the cancel button and the back
/// key close it with nothing done. Digits, backspace and enter work from the keyboard too.
/// The gate's objects are made by <see cref="AddTo"/> (the gate is laid over any scene, so no
/// scene file holds it): "gate" with "gate_backdrop", "gate_card", "gate_answer", the keys
/// "gate_digit_0" .. "gate_digit_9", "gate_delete", "gate_ok", and "gate_cancel".
/// </summary>
public sealed class ParentalGate : Component, IContentNeeds
{
    /// <summary>The root object's name.</summary>
    public const string RootName = "gate";

    /// <summary>Drawn above everything a scene holds.</summary>
    public const int SortingOrder = 5000;

    /// <summary>The most digits an answer has (the largest sum is 198).</summary>
    public const int MaxDigits = 3;

    /// <summary>Every picture the gate shows, by object name.</summary>
    public static readonly IReadOnlyList<string> PadNames =
        [.. Enumerable.Range(0, 10).Select(d => $"gate_digit_{d}"), "gate_delete", "gate_ok", "gate_cancel"];

    /// <summary>The pictures and clips the gate takes from the content.</summary>
    public static IEnumerable<string> AssetPaths =>
    [
        Picture("gate_backdrop"), Picture("gate_card"), Picture("gate_answer"), .. PadNames.Select(Picture),
        .. new[] { "gate_prompt", "gate_wrong", "gate_locked" }.SelectMany(c => new[] { Clip("id_" + c), Clip("en_" + c) }),
    ];

    private static readonly Color Backdrop = new(0.1f, 0.08f, 0.2f, 0.82f);
    private static readonly Color Gentle = new(0.72f, 0.45f, 0.08f);

    // The card's left half holds the words, its right half the pad (world units from the view's centre).
    private const float TextX = -3.4f;
    private static readonly float[] PadColumns = [2.35f, 3.85f, 5.35f];
    private static readonly float[] PadRows = [2.25f, 0.75f, -0.75f, -2.25f];

    private GrownUpGate? _service;
    private Action? _passed;
    private GateTask? _task;
    private string _typed = string.Empty;
    private string _message = string.Empty;
    private bool _wasLocked;

    /// <summary>Whether the gate is on screen.</summary>
    public bool Showing => Owner.ActiveSelf && _service is not null;

    /// <summary>The task shown, or null (closed, or locked).</summary>
    public GateTask? Task => _task;

    /// <summary>The digits typed so far.</summary>
    public string Typed => _typed;

    private static string Picture(string name) => $"sprites/grownups/{name}.png";

    private static string Clip(string name) => $"audio/grownups/{name}.ogg";

    /// <summary>The gate of this scene, if one was laid over it before.</summary>
    public static ParentalGate? In(Scene scene) => scene.FindPath(RootName)?.GetComponent<ParentalGate>();

    /// <summary>Lays a closed gate over the scene: its objects, centred on the main camera, above everything.</summary>
    public static ParentalGate AddTo(Scene scene)
    {
        var assets = scene.Game.Assets;
        var at = scene.MainCamera?.Owner.Position ?? Vector3.Zero;
        var root = new SceneObject(RootName) { LocalPosition = new Vector3(at.X, at.Y, 0) };
        root.SetActive(false);
        root.AddAudioSource();

        SceneObject Part(string name, float x, float y, int order, bool collider)
        {
            var o = new SceneObject(name) { LocalPosition = new Vector3(x, y, 0) };
            var sprite = assets.Sprite(Picture(name));
            o.AddRenderer(sprite, SortingOrder + order);
            if (collider)
            {
                o.AddCollider(sprite.Size);
            }

            root.AddChild(o);
            return o;
        }

        // The backdrop takes every touch outside the card: nothing under the gate can be hit.
        var backdrop = Part("gate_backdrop", 0, 0, 0, collider: true);
        backdrop.LocalScale = new Vector3(150, 150, 1);
        backdrop.Renderer!.Color = Backdrop;
        Part("gate_card", 0, 0, 1, collider: true);
        Part("gate_answer", TextX, -1.05f, 2, collider: false);
        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "delete", "0", "ok"];
        for (var i = 0; i < keys.Length; i++)
        {
            var name = keys[i].Length == 1 ? $"gate_digit_{keys[i]}" : $"gate_{keys[i]}";
            Part(name, PadColumns[i % 3], PadRows[i / 3], 3, collider: true);
        }

        Part("gate_cancel", 6.8f, 3.7f, 3, collider: true);
        var gate = root.AddComponent(new ParentalGate());
        scene.Add(root);
        return gate;
    }

    /// <summary>Shows the gate for one request: a new task (or the lock, while it lasts), spoken and written.</summary>
    internal void Open(GrownUpGate service, Action passed)
    {
        _service = service;
        _passed = passed;
        _message = string.Empty;
        _wasLocked = false;
        Owner.SetActive(true);
        Owner.Scene!.Modal = Owner;
        if (service.CheckLock(Game))
        {
            showLock();
        }
        else
        {
            Speak("gate_prompt");
            newTask();
        }
    }

    protected override void Update()
    {
        if (_service is not { } service)
        {
            return;
        }

        var input = Game.Input;
        if (input.BackPressed)
        {
            cancel();
            return;
        }

        var locked = service.CheckLock(Game);
        if (_wasLocked && !locked)
        {
            // The lock is over: a new task comes.
            _wasLocked = false;
            _message = string.Empty;
            newTask();
        }

        var hit = input.PointerReleased ? Game.HitTestPointer()?.Name : null;
        if (hit == "gate_cancel")
        {
            cancel();
            return;
        }

        if (locked)
        {
            return;
        }

        if (hit is not null && hit.StartsWith("gate_digit_", StringComparison.Ordinal))
        {
            type(hit[^1] - '0');
        }
        else if (hit == "gate_delete" || (input.KeysPressed & TypedKeys.Backspace) != 0)
        {
            _typed = _typed.Length > 0 ? _typed[..^1] : _typed;
        }
        else if (hit == "gate_ok" || (input.KeysPressed & TypedKeys.Enter) != 0)
        {
            check();
        }
        else if (input.DigitPressed >= 0)
        {
            type(input.DigitPressed);
        }
    }

    protected override void OnGUI()
    {
        if (_service is null)
        {
            return;
        }

        var at = new Vector2(Owner.Position.X, Owner.Position.Y);
        void Text(float x, float y, float w, float h, string text, float height, Color color, bool bold = false) =>
            WorldText.Label(Game, at + new Vector2(x, y), new Vector2(w, h), text, height, TextAlignment.MiddleCenter, color, bold);

        Text(TextX, 3.3f, 7.2f, 1f, WorldText.Say("Minta bantuan orang dewasa", "Ask a grown-up"), 0.66f, WorldText.Slate, bold: true);
        if (_task is { } task)
        {
            Text(TextX, 2.35f, 7.2f, 0.6f, WorldText.Say("Berapa hasilnya?", "What is the answer?"), 0.42f, WorldText.Ink);
            Text(TextX, 0.75f, 7.2f, 1.8f, task.Lines, 0.56f, WorldText.Ink, bold: true);
            Text(TextX, -1.05f, 4.6f, 1f, _typed, 0.62f, WorldText.Ink, bold: true);
        }

        Text(TextX, -2.6f, 7.2f, 0.9f, _message, 0.4f, Gentle, bold: true);
    }

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        needs.Need(Owner.Audio is not null, string.Empty, "its object has no audio source for the gate's words");
        foreach (var name in PadNames)
        {
            var key = Owner.FindChild(name);
            needs.Need(key?.Collider is not null, string.Empty, $"no key \"{name}\" with a collider below \"{Owner.Name}\"");
            needs.Handles(name);
        }
    }

    protected override void OnDisable()
    {
        // The scene ends with the gate open: the request is dropped, nothing is opened.
        _service = null;
        _passed = null;
    }

    private void type(int digit)
    {
        if (_typed.Length < MaxDigits)
        {
            _typed += (char)('0' + digit);
        }
    }

    private void check()
    {
        if (_task is not { } task || _typed.Length == 0 || _service is not { } service)
        {
            return;
        }

        if (_typed == task.Answer)
        {
            service.WrongInARow = 0;
            Game.NotifyGate("solved");
            var passed = _passed;
            close();
            passed?.Invoke();
            return;
        }

        service.WrongInARow++;
        Game.NotifyGate("wrong");
        if (service.WrongInARow >= GrownUpGate.WrongBeforeLock)
        {
            service.LockedUntil = Game.Time.TimeExact + GrownUpGate.LockSeconds;
            showLock();
            return;
        }

        _message = WorldText.Say("Belum tepat. Coba soal yang baru.", "Not quite. Here is a new one.");
        Speak("gate_wrong");
        newTask();
    }

    private void showLock()
    {
        _wasLocked = true;
        _task = null;
        _typed = string.Empty;
        _message = WorldText.Say("Tunggu sebentar, lalu coba lagi.", "Please wait a little, then try again.");
        Game.NotifyGate("locked");
        Speak("gate_locked");
    }

    private void newTask()
    {
        _task = GateTask.Draw(Game, WorldText.English);
        _typed = string.Empty;
        Game.NotifyGate("open", _task.Text, _task.Answer);
    }

    private void cancel()
    {
        Game.NotifyGate("cancel");
        close();
    }

    private void close()
    {
        _service = null;
        _passed = null;
        _task = null;
        _typed = string.Empty;
        Owner.Audio?.Stop();
        if (Owner.Scene is { } scene && scene.Modal == Owner)
        {
            scene.Modal = null;
        }

        Owner.SetActive(false);
    }

    private void Speak(string clip)
    {
        if (Owner.Audio is { } source)
        {
            source.Clip = Game.Assets.Clip(Clip((WorldText.English ? "en_" : "id_") + clip));
            source.Play();
        }
    }
}
