namespace Sorenda.App;

/// <summary>
/// The addition animation: the first group, the plus word, the second group, the equals word
/// and the answer group pop up and are counted, each group on its own counter.
/// </summary>
public sealed class Penjumlahan : PenjumlahanBase
{
    private protected override bool AnimatesAnswer => true;
}
