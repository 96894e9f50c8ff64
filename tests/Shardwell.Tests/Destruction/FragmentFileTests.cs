/*
 * Covers the text form of a fragment cut and the path it is stored under. Semicolons separate
 * entries and commas separate the cells of one entry. A skipped entry is null but keeps its place,
 * so the fragments after it keep their index through Parse and Write.
 */
namespace Shardwell.Tests.Destruction;

public class FragmentFileTests
{
    /// <summary>
    /// The last row shows that each ".vox" in the path is replaced, not just the ending.
    /// </summary>
    [Theory]
    [InlineData("Models/arm.vox", 2, "Models/arm_2.txt")]
    [InlineData("models/Figure/torso.vox", 0, "models/Figure/torso_0.txt")]
    [InlineData("a.vox/b.vox", 11, "a_11.txt/b_11.txt")]
    public void The_file_is_named_after_the_model_and_its_index(string model, int index, string expected) =>
        Assert.Equal(expected, FragmentFile.PathFor(model, index));

    [Fact]
    public void A_name_without_vox_or_a_negative_index_is_refused()
    {
        // The match is case-sensitive, so ".VOX" does not count as the extension.
        Assert.Throws<ArgumentException>(() => FragmentFile.PathFor("models/arm.VOX", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => FragmentFile.PathFor("arm.vox", -1));
    }

    /// <summary>
    /// White space around a number is ignored and a sign is accepted, so "-0,+3" gives 0 and 3. A
    /// single space between two semicolons counts as a skipped entry.
    /// </summary>
    public static TheoryData<string, int[]?[]> Texts => new()
    {
        { "0,1,2;3,4", [[0, 1, 2], [3, 4]] },
        { "0,1,2;3,4;", [[0, 1, 2], [3, 4], null] },
        { "0,1; ;2", [[0, 1], null, [2]] },
        { ";;7", [null, null, [7]] },
        { " 5 ,\t6\r\n;7\n", [[5, 6], [7]] },
        { "", [null] },
        { "-0,+3", [[0, 3]] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Entries_become_places_and_skipped_ones_keep_their_place(string text, int[]?[] expected)
    {
        var cut = FragmentFile.Parse(text);

        Assert.Equal(expected, cut);
        // Fragments passes over the skipped entries, while the cut itself still lists them as
        // null.
        Assert.Equal(expected.Count(p => p is not null), cut.Fragments.Count());
        Assert.Equal(expected.Sum(p => p?.Length ?? 0), cut.CellCount);
    }

    /// <summary>
    /// Entries and pieces are counted from 0. A last entry of two spaces or a lone line break is an
    /// error, not a skipped entry, and 99999999999 is too large for an int.
    /// </summary>
    [Theory]
    [InlineData("0,,1", "entry 0, piece 1")]
    [InlineData("0;1;x", "entry 2, piece 0")]
    [InlineData("0;  ", "entry 1, piece 0")]
    [InlineData("0;\n", "entry 1, piece 0 (\"\\n\")")]
    [InlineData("4,99999999999", "entry 0, piece 1")]
    [InlineData("1.5", "entry 0, piece 0")]
    [InlineData("1 2", "entry 0, piece 0")]
    public void A_piece_that_is_not_an_integer_makes_the_text_unusable(string text, string where)
    {
        var error = Assert.Throws<FormatException>(() => FragmentFile.Parse(text));
        Assert.Contains(where, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A 2 x 2 x 2 grid has cells 0 to 7. In the second row the skipped entry 1 is still counted,
    /// so the bad cell is reported in entry 2.
    /// </summary>
    [Theory]
    [InlineData("0,7;8", "cell 8")]
    [InlineData("1;;-1", "entry 2 holds cell -1")]
    public void Cells_outside_the_model_are_refused_when_the_grid_is_known(string text, string where)
    {
        Assert.Equal(2, FragmentFile.Parse("0,7;5", new Vector3Int(2, 2, 2)).Count);
        var error = Assert.Throws<FormatException>(() => FragmentFile.Parse(text, new Vector3Int(2, 2, 2)));
        Assert.Contains(where, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Written_text_reads_back_to_the_same_places()
    {
        // The empty array is written just like a null, and the cut still equals what is read back,
        // so both count as skipped.
        var cut = new FragmentCut([[0, 1, 2], null, [], [3, 4], null]);

        var text = FragmentFile.Write(cut);

        Assert.Equal("0,1,2;;;3,4;", text);
        Assert.Equal(cut, FragmentFile.Parse(text));
        Assert.Equal("", FragmentFile.Write(new FragmentCut([])));
    }
}
