/*
 * Loads materials from JSON written under materials/ and checks the resulting fields or the fault
 * that is thrown. A test writes a document through the folder helper, loads it by its path without
 * the extension, then compares. xUnit makes and disposes a new instance for each case, so cases do
 * not share a folder.
 */
using Shatterdoll.Engine;

namespace Shatterdoll.Engine.Tests.Content;

public sealed class MaterialDocumentTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_material_reads_its_fields()
    {
        // The trailing comma and the comment belong to the input: a strict JSON parser would
        // refuse them.
        folder.Write("materials/Wood.json", "{ \"color\": [0.6, 0.4, 0.2], \"unlit\": true, // trailing comma and comment\n}");

        var wood = RenderAssets.LoadMaterial("materials/Wood")!;

        Assert.Equal(new Color(0.6f, 0.4f, 0.2f), wood.color);
        Assert.True(wood.unlit);
        Assert.Null(RenderAssets.LoadMaterial("materials/Missing"));
    }

    /// <summary>
    /// The 1e400 case is well-formed JSON, but too large for a float.
    /// </summary>
    [Theory]
    [InlineData("""{ "color": [1, 1 """, "materials/Bad.json: not valid JSON: ")]
    [InlineData("""[1]""", "materials/Bad.json: a material is an object of its fields")]
    [InlineData("""{ "color": "red" }""", "materials/Bad.json: color: expects [r, g, b] or [r, g, b, a] of numbers, not \"red\"")]
    [InlineData("""{ "color": [1, 2] }""", "materials/Bad.json: color: expects [r, g, b] or [r, g, b, a]")]
    [InlineData("""{ "color": [1, 1, 1e400] }""", "materials/Bad.json: color: expects [r, g, b] or [r, g, b, a]")]
    [InlineData("""{ "unlit": 3 }""", "materials/Bad.json: unlit: expects true or false, not Number 3")]
    [InlineData("""{ "texturePath": 3 }""", "materials/Bad.json: texturePath: expects a texture path")]
    [InlineData("""{ "colour": [1, 1, 1] }""", "materials/Bad.json: colour: unknown material field")]
    public void Every_fault_of_a_material_names_its_file_and_field(string document, string expected)
    {
        folder.Write("materials/Bad.json", document);

        var e = Assert.Throws<ContentException>(() => RenderAssets.LoadMaterial("materials/Bad"));

        // Compares the start alone, because the parser's own detail follows "not valid JSON: ".
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }
}
