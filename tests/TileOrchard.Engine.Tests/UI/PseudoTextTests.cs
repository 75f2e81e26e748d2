/*
 * Checks PseudoText.Of on words, digits, prices and Chinese.
 */
namespace TileOrchard.Engine.Tests.UI;

public class PseudoTextTests
{
    /// <summary>
    /// Growth rounds up: two fifths of "Out" is 1.2, so two letters are doubled.
    /// </summary>
    [Theory]
    [InlineData("Play", "Plláýý")]
    [InlineData("Level 12: Cash Out!", "Lévvéll 12: Çááshh Öüütt!")]
    [InlineData("+100  $0.99", "+100  $0.99")] // numbers and prices as they are
    [InlineData("开始 Go", "开始 Göö")]
    [InlineData("", "")]
    public void Words_grow_by_two_fifths_with_accents_and_the_rest_stays(string english, string pseudo) =>
        Assert.Equal(pseudo, PseudoText.Of(english));
}
