/*
 * Checks JsonMapper in both directions: which members of a record are written and in what order,
 * what reading fills in, skips or keeps, and which texts are refused. The nested record types are
 * the fixtures, and most tests compare exact JSON text, so a change in member order or spacing
 * shows up as a failure. Reading is lenient by default about quoted numbers and comments, while
 * malformed text must surface as a JsonException that carries a position.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Goldline.Engine.Tests.Assets;

public class JsonMapperTests
{
    public enum Team { Red, Blue }

    public class BaseRecord
    {
        public int id;
    }

    /// <summary>
    /// The initial values differ from the type defaults, so a test can tell a member left alone
    /// (speed 1.5, team Blue) from one reset to zero.
    /// </summary>
    public class UnitRecord : BaseRecord
    {
        public string name = "默认";
        public float speed = 1.5f;
        public Team team = Team.Blue;
        public List<int> levels = [1];
        public Dictionary<string, int> stock = new();
        public int Derived => id * 2;          // a property: not part of the record
        private int _secret = 9;                // private: not part of the record
        public int Secret => _secret;
        public double zeal;
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_base_class_first()
    {
        var r = new UnitRecord { id = 1002, name = "近战兵", speed = 2f, team = Team.Red, levels = [1, 2], zeal = 0.25 };
        r.stock["gold"] = 50;
        Assert.Equal(
            "{\"id\":1002,\"name\":\"近战兵\",\"speed\":2,\"team\":0,\"levels\":[1,2],\"stock\":{\"gold\":50},\"zeal\":0.25}",
            JsonMapper.ToJson(r));
    }

    [Fact]
    public void Absent_members_keep_constructor_values_and_unknown_members_are_skipped()
    {
        // Each odd member tests one rule: names match by case, so "Name" leaves name alone, and
        // neither the property nor the private field can be set from text, so Secret still reads
        // 9.
        var r = JsonMapper.FromJson<UnitRecord>(
            "{\"id\":7,\"unknown\":{\"deep\":[1,{\"x\":2}]},\"Name\":\"wrong case\",\"Derived\":99,\"_secret\":1,\"speed\":\"3.5\"}");
        Assert.Equal(7, r.id);
        Assert.Equal("默认", r.name);
        Assert.Equal(3.5f, r.speed);   // numbers written as text are accepted
        Assert.Equal(Team.Blue, r.team);
        Assert.Equal([1], r.levels);
        Assert.Equal(9, r.Secret);
    }

    [Fact]
    public void Lists_keep_array_order_and_round_trip()
    {
        var list = JsonMapper.ListFromJson<UnitRecord>("[{\"id\":3},{\"id\":1},{\"id\":2}]");
        Assert.Equal([3, 1, 2], list.Select(u => u.id));
        var again = JsonMapper.ListFromJson<UnitRecord>(JsonMapper.ToJson(list));
        // The records have no value equality, so the two lists are compared through their text.
        Assert.Equal(JsonMapper.ToJson(list), JsonMapper.ToJson(again));
    }

    public class Odd
    {
        public float f;
        public double d;
    }

    [Fact]
    public void Non_finite_numbers_are_written_as_names_instead_of_failing()
    {
        // JSON has no literal for NaN or infinity, so they travel as quoted names and must read
        // back as the same values.
        var text = JsonMapper.ToJson(new Odd { f = float.NaN, d = double.PositiveInfinity });
        Assert.Equal("{\"f\":\"NaN\",\"d\":\"Infinity\"}", text);
        var back = JsonMapper.FromJson<Odd>(text);
        Assert.True(float.IsNaN(back.f));
        Assert.True(double.IsPositiveInfinity(back.d));
    }

    /// <summary>
    /// Positions count from zero. The first text is 8 bytes long, so its fault lies just past the
    /// end, at 8; in the second, the surplus brace is itself byte 8.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,", 0, 8)]            // cut short
    [InlineData("{\"id\":1}}", 0, 8)]           // trailing text
    [InlineData("{\n  \"id\": \"abc\"\n}", 1, 12)] // wrong kind of value
    [InlineData("{\"levels\":{}}", 0, 11)]       // an object where a list belongs
    [InlineData("", 0, 0)]
    [InlineData("null", 0, 0)]
    public void Malformed_text_raises_a_json_exception_with_the_position(string text, long line, long column)
    {
        var e = Assert.Throws<JsonException>(() => JsonMapper.FromJson<UnitRecord>(text));
        Assert.Equal(line, e.LineNumber);
        Assert.NotNull(e.BytePositionInLine);
        Assert.InRange(e.BytePositionInLine!.Value, Math.Max(0, column - 1), column + 1); // at or next to the fault
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    public class Kept
    {
        public int id;

        [JsonDateFormat("MM/dd/yyyy HH:mm:ss")]
        public DateTime when = new(2023, 8, 14);

        /// <summary>
        /// Collects members that match no field, so that writing the record does not lose them.
        /// </summary>
        [JsonExtensionData]
        public Dictionary<string, JsonElement>? rest;
    }

    [Fact]
    public void Unknown_members_kept_by_a_record_go_back_after_its_own_exactly_as_they_were_read()
    {
        const string text = "{\"later\": [1, {\"a\" : \"\\u00e9\\n\"}],\"when\":\"12/31/2024 23:59:58\",\"id\":4,\"note\":\"金币\"}";

        var r = JsonMapper.FromJson<Kept>(text);

        Assert.Equal(new DateTime(2024, 12, 31, 23, 59, 58), r.when);
        Assert.Equal("{\"id\":4,\"when\":\"12/31/2024 23:59:58\",\"later\":[1, {\"a\" : \"\\u00e9\\n\"}],\"note\":\"金币\"}", JsonMapper.ToJson(r));
    }

    /// <summary>
    /// The rows cover an ISO date, day and month swapped (there is no month 31), a bare number and
    /// null; none may fall back to the initial date.
    /// </summary>
    [Theory]
    [InlineData("{\"when\":\"2024-12-31T23:59:58\"}")]
    [InlineData("{\"when\":\"31/12/2024 23:59:58\"}")]
    [InlineData("{\"when\":20241231}")]
    [InlineData("{\"when\":null}")]
    public void A_date_in_another_form_than_its_own_is_malformed(string text)
        => Assert.Throws<JsonException>(() => JsonMapper.FromJson<Kept>(text));

    [Theory]
    [InlineData("{\"id\":\"4\"}")]
    [InlineData("{\"id\":4 /* four */}")]
    public void Strict_reading_refuses_what_hand_written_files_may_hold(string text)
    {
        Assert.Equal(4, JsonMapper.FromJson<Kept>(text).id);
        Assert.Throws<JsonException>(() => JsonMapper.FromJson<Kept>(text, strict: true));
    }
}
