/*
 * Checks PositionCheck.Faults against small hand-written layouts, and EndgameLayout.Parse against
 * malformed JSON. Most fault cases splice extra pieces into one sound base layout through With, so
 * the reported fault comes from what was added. The king cases write out whole layouts, because
 * they need the base changed rather than extended. In a position the first digit is the file and
 * the second the row, with black's home at row 0.
 */
namespace Xiangqi.Content.Tests;

public class PositionCheckTests
{
    // Kings apart on files 3 and 4, a black advisor, a red chariot: a sound starting point.
    const string Sound = """{"c":"r","n":"jiang","pos":"39"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"shi","pos":"50"},{"c":"r","n":"che","pos":"06"}""";

    /// <summary>
    /// The extra text lands directly after the last piece, so it must be empty or begin with a
    /// comma.
    /// </summary>
    static EndgameLayout With(string extra) => EndgameLayout.Parse($$"""{"state":[{{Sound}}{{extra}}]}""");

    [Fact]
    public void A_sound_layout_has_no_fault() => Assert.Empty(PositionCheck.Faults(With("")));

    /// <summary>
    /// Each row breaks one thing; "94", for instance, names file 9 when files end at 8.
    /// Assert.Throws accepts only FormatException itself, not a derived type.
    /// </summary>
    [Theory]
    [InlineData("""{"state":[{"c":"r","n":"che","pos":"04"}],"extra":1}""")]
    [InlineData("""{"state":[{"c":"x","n":"che","pos":"04"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"CHE","pos":"04"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"none","pos":"04"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"che","pos":"94"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"che","pos":"4"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"che","pos":"04"},{"c":"b","n":"ma","pos":"04"}]}""")]
    [InlineData("""{"state":[{"c":"r","n":"che"}]}""")]
    public void A_malformed_layout_is_refused(string json) =>
        Assert.Throws<FormatException>(() => EndgameLayout.Parse(json));

    /// <summary>
    /// Faults returns before the check tests if a count or placement is wrong, so the last two rows
    /// add only pieces that may stand where they are. Red's "27" mirrors to row 9 - 7 = 2, behind a
    /// soldier's starting row 3.
    /// </summary>
    [Theory]
    [InlineData(""",{"c":"r","n":"jiang","pos":"48"}""", "RED has 2 of JIANG")]
    [InlineData(""",{"c":"b","n":"che","pos":"10"},{"c":"b","n":"che","pos":"20"},{"c":"b","n":"che","pos":"70"}""", "BLACK has 3 of CHE")]
    [InlineData(""",{"c":"b","n":"shi","pos":"42"}""", "BLACK SHI cannot stand on 42")]
    [InlineData(""",{"c":"r","n":"xiang","pos":"44"}""", "RED XIANG cannot stand on 44")]
    [InlineData(""",{"c":"b","n":"bing","pos":"13"}""", "BLACK BING cannot stand on 13")]
    [InlineData(""",{"c":"b","n":"bing","pos":"22"}""", "BLACK BING cannot stand on 22")]
    [InlineData(""",{"c":"r","n":"bing","pos":"27"}""", "RED BING cannot stand on 27")]
    [InlineData(""",{"c":"b","n":"bing","pos":"23"},{"c":"b","n":"bing","pos":"24"}""", "two soldiers on file 2")]
    [InlineData(""",{"c":"b","n":"che","pos":"38"}""", "red, to move, is in check")]
    [InlineData(""",{"c":"r","n":"ma","pos":"32"}""", "black is in check")]
    public void A_position_that_cannot_arise_is_reported(string extra, string fault) =>
        Assert.Contains(PositionCheck.Faults(With(extra)), f => f.Contains(fault));

    /// <summary>
    /// The advisor on 50 leaves file 4 open and keeps black from having a bare king.
    /// </summary>
    [Fact]
    public void Kings_facing_on_an_open_file_count_as_check() =>
        Assert.Contains(PositionCheck.Faults(EndgameLayout.Parse(
            """{"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"shi","pos":"50"}]}""")),
            f => f.Contains("red, to move, is in check"));

    [Fact]
    public void Black_with_its_bare_king_is_reported() =>
        Assert.Contains(PositionCheck.Faults(EndgameLayout.Parse(
            """{"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"b","n":"jiang","pos":"40"},{"c":"r","n":"che","pos":"06"}]}""")),
            f => f.Contains("only its king"));
}
