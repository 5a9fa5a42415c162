/*
 * Pins down how JsonManager turns table cells into numbers, lists, dictionaries, vectors and
 * colours, and what it makes of malformed ones. Each theory row holds a cell, the expected value
 * and, where it matters, the errors; tests that check errors open a GameFixture before they parse.
 * Single number cells fall back to 0 without a log line, while the composite formats report what
 * they could not read. An empty or null cell is no error in any of them.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Game.Config;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Config;

public class CellParsingTests
{
    // The parsers keep no state, so one manager made outside any host serves every case.
    static readonly JsonManager M = new();

    // Each row: a cell and what the number parsers make of it.
    [Theory]
    [InlineData("42", 42, 42f, 42UL)]
    [InlineData(" 42 ", 42, 42f, 42UL)]
    [InlineData("+3", 3, 3f, 3UL)]
    [InlineData("-7", -7, -7f, 0UL)]
    [InlineData("-1", -1, -1f, 0UL)]
    [InlineData("4.5", 0, 4.5f, 0UL)]
    [InlineData("1.5", 0, 1.5f, 0UL)]
    [InlineData(" -2.5e1 ", 0, -25f, 0UL)]
    [InlineData("1,5", 0, 0f, 0UL)]
    [InlineData("1 000", 0, 0f, 0UL)]
    [InlineData("0x10", 0, 0f, 0UL)]
    [InlineData("abc", 0, 0f, 0UL)]
    [InlineData("", 0, 0f, 0UL)]
    [InlineData(null, 0, 0f, 0UL)]
    [InlineData("2147483648", 0, 2147483648f, 2147483648UL)]
    [InlineData("18446744073709551615", 0, 18446744073709551615f, 18446744073709551615UL)]
    [InlineData("18446744073709551616", 0, 18446744073709551616f, 0UL)]
    [InlineData("1e50", 0, 0f, 0UL)]
    [InlineData("NaN", 0, 0f, 0UL)]
    public void number_cells_parse_leniently_and_read_as_0_when_they_do_not(string? cell, int asInt, float asFloat, ulong asULong)
    {
        // The rows probe the limits: 2147483648 is one above the largest int, so only the int
        // reads 0, and 18446744073709551616 is one above the largest ulong. 1e50 exceeds the float
        // range and gives 0, not infinity. A fraction is not truncated: "4.5" is 0 as an int.
        using var game = new GameFixture();

        Assert.Equal(asInt, M.Get_int(cell));
        Assert.Equal(asFloat, M.Get_float(cell));
        Assert.Equal(asULong, M.Get_ulong(cell));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("12|x|3", new[] { 12, 0, 3 }, new[] { "x" })]
    [InlineData("5|", new[] { 5, 0 }, new[] { "" })]
    [InlineData("1||2", new[] { 1, 0, 2 }, new[] { "" })]
    [InlineData(" 7 |-8", new[] { 7, -8 }, new string[0])]
    [InlineData("", null, new string[0])]
    [InlineData(null, null, new string[0])]
    public void int_arrays_name_each_part_that_does_not_parse(string? cell, int[]? expected, string[] badParts)
    {
        using var game = new GameFixture();
        game.ExpectError("int解析错误,表格值：");

        Assert.Equal(expected, M.Get_int_array(cell));
        // A bad part keeps its place as 0 and logs one error, in order. An empty part is bad too,
        // so "5|" gives { 5, 0 } and an error with nothing after the colon.
        Assert.Equal(badParts.Select(p => "int解析错误,表格值：" + p), game.Errors);
    }

    [Theory]
    [InlineData("a||b", new[] { "a", "", "b" })]
    [InlineData(" a | b ", new[] { " a ", " b " })]
    [InlineData("solo", new[] { "solo" })]
    [InlineData("|", new[] { "", "" })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void text_lists_keep_every_part_untrimmed(string? cell, string[]? expected)
    {
        // "|" holds two empty parts, but an empty cell gives null and not a list with one empty
        // text.
        Assert.Equal(expected, M.Get_string_array(cell));
        Assert.Equal(expected, M.Get_List_string(cell)?.ToArray());
    }

    [Theory]
    [InlineData("a$1|b|c$x", "a=1,c=0", 1)]
    [InlineData("k$1$2", "k=1", 0)]
    [InlineData("k$ 5 |$3", "k=5,=3", 0)]
    [InlineData("x|y", "", 2)]
    public void dictionaries_skip_entries_without_a_dollar_and_quote_the_whole_cell(string cell, string expected, int errors)
    {
        using var game = new GameFixture();
        game.ExpectError("字典格式不对，表格数据：");

        // A cell with text always gives a dictionary here, even when every entry is skipped: "x|y"
        // gives an empty one, not null.
        var d = M.Get_Dictionary_string_int(cell)!;

        Assert.Equal(expected, string.Join(",", d.Select(kv => kv.Key + "=" + kv.Value)));
        // The same line repeats for each skipped entry, so "x|y" logs it twice. A value that does
        // not parse is no format error: in "a$1|b|c$x" only b is reported, and c is kept with 0.
        Assert.Equal(Enumerable.Repeat("字典格式不对，表格数据：" + cell, errors), game.Errors);
    }

    [Fact]
    public void an_empty_dictionary_cell_gives_none()
    {
        Assert.Null(M.Get_Dictionary_string_int(""));
        Assert.Null(M.Get_Dictionary_string_int(null));
    }

    [Theory]
    [InlineData("1|2.5|-3", 1f, 2.5f, -3f, null)]
    [InlineData("1|2|3|4", 1f, 2f, 3f, null)]
    [InlineData("1|2", 0f, 0f, 0f, "Vector3格式不对，表格数据：1|2")]
    [InlineData("", 0f, 0f, 0f, null)]
    [InlineData(null, 0f, 0f, 0f, null)]
    public void vectors_need_three_parts(string? cell, float x, float y, float z, string? error)
    {
        using var game = new GameFixture();
        if (error != null) game.ExpectError(error);

        // Parts after the third are ignored, while too few parts give the zero vector and an
        // error.
        Assert.Equal(new Vector3(x, y, z), M.Get_Vector3(cell));
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, game.Errors);
    }

    [Theory]
    [InlineData("255|0|0|255|9", 1f, 0f, 0f, 1f, null)]
    [InlineData("0|51|102|255", 0f, 0.2f, 0.4f, 1f, null)]
    [InlineData("255|128|0", 1f, 1f, 1f, 1f, "Color格式错误:255|128|0")]
    [InlineData("", 1f, 1f, 1f, 1f, null)]
    [InlineData(null, 1f, 1f, 1f, 1f, null)]
    public void colours_need_four_parts_of_0_to_255(string? cell, float r, float g, float b, float a, string? error)
    {
        using var game = new GameFixture();
        if (error != null) game.ExpectError(error);

        // Each part is divided by 255, so 51 becomes 0.2 and 102 becomes 0.4. A fifth part is
        // ignored; three parts or an empty cell give opaque white, and only the former logs an
        // error.
        Assert.Equal(new Color(r, g, b, a), M.Get_Color(cell));
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, game.Errors);
    }

    [Fact]
    public void texts_pass_unchanged()
    {
        // Number cells tolerate spaces around the value, but in text they belong to it.
        Assert.Equal(" 蚂蚁 ", M.Get_string(" 蚂蚁 "));
        Assert.Null(M.Get_string(null));
    }
}
