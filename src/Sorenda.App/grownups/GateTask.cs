using System.Globalization;
using Sorenda.Host;

namespace Sorenda.App;

/// <summary>
/// A task of the parental gate: the sum of two two-digit numbers, written in words in the game's
/// language ("tiga puluh empat tambah dua puluh sembilan", "thirty-four plus twenty-nine"), so
/// that a child who cannot yet read words, or add such numbers, cannot answer it. Neither number
/// is a multiple of ten (no "twenty plus thirty"): every task needs a carry or a units sum.
/// </summary>
public sealed record GateTask(int A, int B, bool English)
{
    /// <summary>The answer.</summary>
    public int Sum => A + B;

    /// <summary>The answer as the digits typed.</summary>
    public string Answer => Sum.ToString(CultureInfo.InvariantCulture);

    /// <summary>The task in words, on one line (as traced).</summary>
    public string Text => $"{Words(A, English)} {Plus} {Words(B, English)}";

    /// <summary>The task in words on two lines, broken after the plus word.</summary>
    public string Lines => $"{Words(A, English)} {Plus}\n{Words(B, English)}";

    private string Plus => English ? "plus" : "tambah";

    /// <summary>Draws a task from the game's random numbers (a seeded run draws the same tasks).</summary>
    public static GateTask Draw(Game game, bool english) => new(Number(game), Number(game), english);

    private static int Number(Game game) => (game.RandomRange(1, 10) * 10) + game.RandomRange(1, 10);

    /// <summary>A number from 0 to 99 in words.</summary>
    public static string Words(int n, bool english) => english ? InEnglish(n) : InIndonesian(n);

    private static readonly string[] OnesId = ["nol", "satu", "dua", "tiga", "empat", "lima", "enam", "tujuh", "delapan", "sembilan"];

    private static readonly string[] OnesEn =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine",
        "ten", "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    ];

    private static readonly string[] TensEn = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    private static string InIndonesian(int n)
    {
        Check(n);
        var (tens, ones) = (n / 10, n % 10);
        if (tens == 0)
        {
            return OnesId[ones];
        }

        if (tens == 1)
        {
            return ones switch
            {
                0 => "sepuluh",
                1 => "sebelas",
                _ => OnesId[ones] + " belas",
            };
        }

        var head = OnesId[tens] + " puluh";
        return ones == 0 ? head : head + " " + OnesId[ones];
    }

    private static string InEnglish(int n)
    {
        Check(n);
        if (n < 20)
        {
            return OnesEn[n];
        }

        var (tens, ones) = (n / 10, n % 10);
        return ones == 0 ? TensEn[tens] : TensEn[tens] + "-" + OnesEn[ones];
    }

    private static void Check(int n)
    {
        if (n is < 0 or > 99)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "number words go from 0 to 99");
        }
    }
}
