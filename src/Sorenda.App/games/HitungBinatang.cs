using System.Collections;
using System.Globalization;
using System.Numerics;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// Counting animals by touch: each animal touched for the first time turns into the next number
/// picture, drawn at a fixed size, and the number is spoken; an animal that already shows a
/// number does nothing. On disable every animal collected on creation gets its picture, size and
/// rotation back and the count starts again from 1.
/// </summary>
public sealed class HitungBinatang : Component, IContentNeeds
{
    /// <summary>One count number.</summary>
    public sealed class Angka
    {
        /// <summary>The picture of the number that replaces the animal.</summary>
        public Sprite? sprite;

        /// <summary>The number in Indonesian; when empty the number is not spoken in either language.</summary>
        public AudioClip? audioIndo;

        /// <summary>The number in English.</summary>
        public AudioClip? audioEnglish;
    }

    /// <summary>The local scale of an animal turned into its number.</summary>
    public static readonly Vector3 NumberScale = new(1.301455f, 1.301455f, 0f);

    /// <summary>The numbers in counting order.</summary>
    public Angka[] angka = [];

    /// <summary>The animals' object name.</summary>
    public string namaHewan = string.Empty;

    /// <summary>How many animals have been counted: the entry of <see cref="angka"/> for the next count.</summary>
    internal int index;

    /// <summary>What the audio source gets back after each number.</summary>
    public AudioClip? audioClipDefault;

    /// <summary>The renderer last changed.</summary>
    internal SpriteRenderer? spriteRenderer;

    /// <summary>The animal picture every animal gets back on disable.</summary>
    public Sprite? tempSpriteHewan;

    /// <summary>The animals found on creation.</summary>
    internal readonly List<SceneObject> tempGameobjectBinatang = new();

    /// <summary>The animals counted since the last reset, in counting order.</summary>
    internal readonly List<SceneObject> listNumberCollider = new();

    /// <summary>The local scale of each collected animal.</summary>
    internal readonly List<Vector3> listNumberSpriteSizes = new();

    /// <summary>The local rotation of each collected animal.</summary>
    internal readonly List<Quaternion> listNumberSpriteRotation = new();

    /// <summary>A touch has passed the button test at least once.</summary>
    internal bool hasLaunched;

    protected override void Awake()
    {
        foreach (var o in Game.Scene!.ActiveObjects())
        {
            if (o.Name == namaHewan)
            {
                tempGameobjectBinatang.Add(o);
                listNumberSpriteSizes.Add(o.LocalScale);
                listNumberSpriteRotation.Add(o.LocalRotation);
            }
        }
    }

    protected override void Update()
    {
        var hit = Game.HitTestPointer();
        if (hit is null || !Game.Input.PointerReleased)
        {
            return;
        }

        var name = hit.Name;
        if (name.Contains("button", StringComparison.Ordinal))
        {
            return;
        }

        hasLaunched = true;
        if (!name.Contains(namaHewan, StringComparison.Ordinal) || listNumberCollider.Contains(hit))
        {
            return;
        }

        // Every number has been used: a further animal stays as it is, silent.
        if (index >= angka.Length)
        {
            return;
        }

        listNumberCollider.Add(hit);
        Game.Log(name);
        var number = angka[index];
        spriteRenderer = hit.Renderer;
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = number.sprite;
        }

        var turn = hit.Rotation.Y;
        Game.Log(TurnText(turn));
        if (turn == 1f)
        {
            hit.Rotate(new Vector3(0f, -180f, 0f));
        }

        hit.LocalScale = NumberScale;
        if (number.audioIndo is not null && Owner.Audio is { } source)
        {
            source.Clip = LanguageSetting.language == "Indonesia" ? number.audioIndo : number.audioEnglish;
            StartTask(playSoundThenSetDefault());
        }

        index++;

        // Every animal of the page counted: the run has played to its end.
        if (index == tempGameobjectBinatang.Count)
        {
            Game.Progress.RunFinished(Runs.Animals, Boards.OfLanguageValue(LanguageSetting.language), index, 0, index, namaHewan);
        }
    }

    protected override void OnDisable()
    {
        if (!hasLaunched)
        {
            return;
        }

        for (var i = 0; i < tempGameobjectBinatang.Count; i++)
        {
            var o = tempGameobjectBinatang[i];
            spriteRenderer = o.Renderer;
            if (spriteRenderer is not null)
            {
                spriteRenderer.Sprite = tempSpriteHewan;
            }

            o.LocalScale = listNumberSpriteSizes[i];
            o.LocalRotation = listNumberSpriteRotation[i];
        }

        index = 0;
        listNumberCollider.Clear();
    }

    /// <summary>The turn as the log writes it; the two usual values are written once.</summary>
    private static string TurnText(float turn) =>
        BitConverter.SingleToInt32Bits(turn) == 0 ? "0" : turn == 1f ? "1" : turn.ToString(CultureInfo.InvariantCulture);

    private IEnumerator playSoundThenSetDefault() => GameClock.PlayThenSetDefault(Owner.Audio, audioClipDefault);

    /// <inheritdoc/>
    public void CheckNeeds(ContentNeeds needs)
    {
        if (!needs.Need(namaHewan.Length > 0, "namaHewan", "no animal name: every touched object would be counted"))
        {
            return;
        }

        var animals = needs.Scene.ActiveObjects().Where(o => o.Name == namaHewan).ToList();
        needs.Need(animals.Count > 0, "namaHewan", $"no active object \"{namaHewan}\" to count");
        needs.Need(!namaHewan.Contains("button", StringComparison.Ordinal), "namaHewan", $"\"{namaHewan}\" contains \"button\": touches on the animals are ignored");
        foreach (var a in animals)
        {
            needs.Need(a.Collider is not null && a.Renderer is not null, "namaHewan", $"an object \"{namaHewan}\" lacks a collider or a sprite renderer");
        }

        needs.Handles(namaHewan);
        needs.Need(angka.Length >= animals.Count, "angka", $"has {angka.Length} numbers for {animals.Count} animals");
        for (var i = 0; i < angka.Length; i++)
        {
            var a = angka[i];
            needs.Need(a?.sprite is not null, $"angka[{i}].sprite", "no picture");
            if (a?.audioIndo is not null)
            {
                needs.NeedClip($"angka[{i}].audioIndo", a.audioIndo);
                needs.NeedClip($"angka[{i}].audioEnglish", a.audioEnglish);
            }
        }

        needs.Need(tempSpriteHewan is not null, "tempSpriteHewan", "no picture to give the animals back");
        needs.NeedClip("audioClipDefault", audioClipDefault);
        needs.Need(needs.Current.Owner.Audio is not null, string.Empty, "its object has no audio source: nothing is spoken");
    }
}
