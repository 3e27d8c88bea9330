namespace Sorenda.App;

/// <summary>
/// The addition game: the two groups pop up and are counted with the plus and equals words as
/// in <see cref="Penjumlahan"/>, but the answer group stays as the scene placed it and its counter
/// keeps the scene's picture, so that the child works the answer out.
/// </summary>
public sealed class GamePenjumlahan : PenjumlahanBase
{
    private protected override bool AnimatesAnswer => false;
}
