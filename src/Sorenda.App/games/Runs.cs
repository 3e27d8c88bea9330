namespace Sorenda.App;

/// <summary>The names of the games whose finished runs the record of play counts.</summary>
public static class Runs
{
    /// <summary>The counting game (<see cref="Berhitung"/>).</summary>
    public const string Counting = "counting";

    /// <summary>The addition picture book (<see cref="Penjumlahan"/>).</summary>
    public const string Addition = "addition";

    /// <summary>The addition game, whose answer group is not shown (<see cref="GamePenjumlahan"/>).</summary>
    public const string AdditionGame = "addition-game";

    /// <summary>The subtraction picture book (<see cref="Pengurangan"/>).</summary>
    public const string Subtraction = "subtraction";

    /// <summary>Counting animals by touching them (<see cref="HitungBinatang"/>).</summary>
    public const string Animals = "animals";
}
