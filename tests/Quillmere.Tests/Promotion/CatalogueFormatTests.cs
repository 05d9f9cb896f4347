/*
 * Checks which names CatalogueFormat accepts as file names and how it turns a catalogue into JSON
 * and back. The name tests pass single strings to IsSafeName, while the others go through Write
 * and Parse, where an entry with a refused name ends up in the caller's list instead of the
 * result. The tests share no state and need no order.
 */
using Quillmere.Game;

namespace Quillmere.Tests.Promotion;

public class CatalogueFormatTests
{
    /// <summary>
    /// "console" passes while "con" and "NUL.txt" fail, so a device name counts only when it is the
    /// whole part before the dot. The row ending in a newline guards against a pattern closed with
    /// $, which would let it through.
    /// </summary>
    [Theory]
    [InlineData("Alpha", true)]
    [InlineData("my-game_2.0", true)]
    [InlineData("A", true)]
    [InlineData("../x", false)]
    [InlineData("/etc/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("a/b", false)]
    [InlineData("a..b", false)]
    [InlineData(".hidden", false)]
    [InlineData("-flag", false)]
    [InlineData("", false)]
    [InlineData("con", false)]
    [InlineData("NUL.txt", false)]
    [InlineData("com1", false)]
    [InlineData("console", true)]
    [InlineData("caf\u00e9", false)]
    [InlineData("name with space", false)]
    [InlineData("x\n", false)]
    public void Only_plain_names_can_name_a_cached_file(string name, bool safe) => Assert.Equal(safe, CatalogueFormat.IsSafeName(name));

    [Fact]
    public void Names_longer_than_64_characters_are_not_file_names()
    {
        Assert.True(CatalogueFormat.IsSafeName(new string('a', 64)));
        Assert.False(CatalogueFormat.IsSafeName(new string('a', 65)));
    }

    [Fact]
    public void Written_and_read_back_a_catalogue_is_unchanged_and_keys_keep_their_order()
    {
        var list = new PromotedGamesList();
        list.PromotedGames.Add(new PromotedGames
        {
            _Name = "Alpha", _iosURL = "i", _googleURL = "g", _promoVideoURL = "v", _PromoImageURL = "p",
            _PromoMessageText = "Quote \" and caf\u00e9", _ForceUpdate = true,
        });
        string json = CatalogueFormat.Write(list);
        // Field order and the lack of whitespace are pinned exactly; only the message is left
        // open, because its escaping is judged by reading it back.
        Assert.Matches("^\\{\"PromotedGames\":\\[\\{\"_Name\":\"Alpha\",\"_iosURL\":\"i\",\"_googleURL\":\"g\",\"_promoVideoURL\":\"v\"," +
                       "\"_PromoImageURL\":\"p\",\"_PromoMessageText\":\".*\",\"_ForceUpdate\":true\\}\\]\\}$", json);
        var back = CatalogueFormat.Parse(json, new List<string>(), out var error)!;
        Assert.Null(error);
        Assert.Equal("Quote \" and caf\u00e9", back.PromotedGames[0]._PromoMessageText);
        Assert.True(back.PromotedGames[0]._ForceUpdate);
    }

    [Fact]
    public void Missing_fields_read_as_empty_and_unknown_ones_are_ignored()
    {
        var skipped = new List<string>();
        var list = CatalogueFormat.Parse("{\"PromotedGames\":[{\"_Name\":\"A\",\"extra\":{\"deep\":1}},{\"_Name\":\"../b\"}]}", skipped, out var error)!;
        Assert.Null(error);
        var a = Assert.Single(list.PromotedGames);
        Assert.Equal(("A", "", false), (a._Name, a._promoVideoURL, a._ForceUpdate));
        Assert.Equal(new[] { "../b" }, skipped);
    }
}
