/*
 * Compares two sources of JSON type metadata, GameJsonContext and run-time inspection, on copies
 * of Json.Options that differ in nothing but the resolver. Records feeds filled-in objects to the
 * round-trip theory, and inline texts feed damaged or unusual input to the second theory. The last
 * fact ties Records to GameJsonContext.Listed(), so a type added to one list but not the other
 * fails. Inspection is the reference throughout: expected text comes from it, and whatever the
 * other options read is written back through it before comparing.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Velmora.Protocol;
using Velmora.Game.Board;
using Velmora.Game.Economy;
using Velmora.Game.Frame;
using Velmora.Game.Net;

namespace Velmora.Game.Tests.Frame;

/// <summary>
/// The compiled record shapes of <see cref="GameJsonContext"/> write and read exactly what the
/// run-time inspection of the same records does: the saves and the server's protocol depend on the text.
/// </summary>
public sealed class JsonContextTests
{
    // Only the compiled shapes: a record missing from the context fails here instead of falling back.
    private static readonly JsonSerializerOptions sGenerated = new(Json.Options) { TypeInfoResolver = GameJsonContext.Default };
    /// <summary>
    /// The copy constructor keeps the remaining settings of Json.Options, so a difference in output
    /// can only come from the type metadata.
    /// </summary>
    private static readonly JsonSerializerOptions sReflected = new(Json.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Mixes characters whose escaping depends on the encoder (Chinese, é, &lt;, &gt;, &amp;, ' and
    /// +) with ones JSON must escape (the double quote, the backslash and U+0001), so the
    /// comparison covers escaping too.
    /// </summary>
    private const string Odd = "领取 <b>&'\"\\+é\u0001";

    /// <summary>One record of each listed type, every member away from its default where it can be.</summary>
    public static TheoryData<object> Records => new()
    {
        new List<TaskInfo> { new() { type = 1, num = 3, total = 8, time = 200, state = 1, desc = Odd, index = 0 }, new() },
        new XfInfo { totalNum = 20, levelNum = 7, time = 365 },
        new TurntableInfo { totalFragments = 90, currentFragments = 15, currentDayNum = 2, dayTotalNum = 18, time = 40, paidSpin = 3, paidAngle = 100, paidPacket = 1,
            DayInfos = [new() { fragments = 20, state = 2, desc = Odd, time = 39 }, new()] },
        new List<BlockInfo> { new() { row = 4, column = 3, mNum = 2048, hasCoin = 1 }, new() },
        new List<CreditInfo> { new() { id = "c-1", money = "0.30", ad_count = 0 }, new() },
        new EventItem("e-1", "ad_rv_show", "2026-12-24T08:00:00.0000000+08:00", new Dictionary<string, string> { ["location"] = Odd }),
        new UserInfo
        {
            avator = Odd, money = 5, device = 1, channel = "velmora", province = "p", city = "c", totalMoney = "12.30",
            user_id = long.MaxValue, user_name = "n", device_id = "d", open_id = "o", project_id = 3, ad_count = 9,
            create_time = "2024-01-01 10:00:00", last_login_time = "l", login_time = "2024-01-02 10:00:00",
            create_version = "1.0", current_version = "1.1", login_day = 2, login_num = 4,
        },
        new ConfigResponse { merge_num = 12 },
        new List<RewardInfo> { new() { id = 1, index = 2, reward = 0.30m, money = 100.005m, time = 3, withdraw = -1.5m } },
        new LoginRequest(Odd, 2),
        new CreditRequest("0.01", 0, null),
        new AdRequest(2, Odd),
        new LoginResponse { token = "t", user = new UserInfo { user_id = 7 } },
        new BaseModel<LoginResponse> { msg = Odd, code = 200, data = new LoginResponse { token = "t" } },
        new BaseModel<ConfigResponse> { msg = "ok", code = 500, data = null },
        new BaseModel<JsonElement> { msg = "ok", code = 200, data = JsonDocument.Parse("""{"a":[1,"二",null,1.50]}""").RootElement },
        new CreditBatchRequest([new("0.30", 1, "c-1"), new("0", 1)]),
        new BaseModel<CreditBatchAnswer>
        {
            msg = "success", code = 200,
            data = new CreditBatchAnswer("1.20", [new("c-1", 409, Odd), new(null, 0, "")]),
        },
        new WithdrawalBody("r-1", "100.00"),
        new BaseModel<WithdrawalResponse>
        {
            msg = "success", code = 200,
            data = new WithdrawalResponse
            {
                totalMoney = "50.00",
                withdrawal = new WithdrawalInfo { request_id = "r-1", amount = "100.00", state = "refused", reason = Odd, created_at = 1, decided_at = 2 },
            },
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ARecordWritesAndReadsBackAsByInspection(object record)
    {
        // The parameter is typed object, so the run-time type, for example List<TaskInfo>, has to
        // be passed along for the resolver to look up the right shape.
        var type = record.GetType();
        var text = JsonSerializer.Serialize(record, type, sReflected);

        // Comparing text also catches a changed decimal scale: 0.30m must stay 0.30 and not become
        // 0.3.
        Assert.Equal(text, JsonSerializer.Serialize(record, type, sGenerated));
        Assert.Equal(text, JsonSerializer.Serialize(record, type, Json.Options));
        var read = JsonSerializer.Deserialize(text, type, sGenerated);
        // Lists compare by reference, so the object read back is judged by its text: a member lost
        // while reading would appear here with its default value.
        Assert.Equal(text, JsonSerializer.Serialize(read, type, sReflected));
    }

    /// <summary>A damaged or odd text: the compiled shapes fail where inspection fails and keep the same defaults where it reads.</summary>
    [Theory]
    [InlineData(typeof(List<TaskInfo>), """[{}]""")]
    [InlineData(typeof(List<TaskInfo>), """[{"num":"5"}]""")]
    [InlineData(typeof(List<TaskInfo>), """[{"num":1.5}]""")]
    [InlineData(typeof(List<TaskInfo>), """[null,{"desc":null,"NUM":4,"extra":[1]}]""")]
    [InlineData(typeof(List<TaskInfo>), """{"type":1}""")]
    [InlineData(typeof(XfInfo), """{"time":1e3}""")]
    [InlineData(typeof(XfInfo), """{"time":2,"time":3}""")]
    [InlineData(typeof(XfInfo), """{"time":99999999999}""")]
    [InlineData(typeof(TurntableInfo), """{"DayInfos":null,"time":4}""")]
    [InlineData(typeof(TurntableInfo), """{"DayInfos":[{"state":true}]}""")]
    [InlineData(typeof(List<CreditInfo>), """[{"id":1}]""")]
    [InlineData(typeof(List<BlockInfo>), """[{"row":1,}]""")]
    [InlineData(typeof(List<RewardInfo>), """[{"reward":"0.3"}]""")]
    [InlineData(typeof(BaseModel<LoginResponse>), """{"code":200,"data":{"user":null}}""")]
    [InlineData(typeof(BaseModel<JsonElement>), """{"code":"200"}""")]
    [InlineData(typeof(ConfigResponse), "null")]
    public void ABadTextMapsAsByInspection(Type type, string text)
    {
        // No row says whether its text should read or fail. Inspection decides, for instance on
        // the trailing comma or the quoted number, and the other two options must agree with it.
        var expected = Outcome(type, text, sReflected);
        Assert.Equal(expected, Outcome(type, text, Json.Options));
        Assert.Equal(expected, Outcome(type, text, sGenerated));
    }

    /// <summary>
    /// Reads with the options under test but writes with the reflected ones, so two outcomes differ
    /// only if reading differed. Exceptions other than JsonException escape and fail the test.
    /// </summary>
    private static string Outcome(Type type, string text, JsonSerializerOptions options)
    {
        try
        {
            return JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, options), type, sReflected);
        }
        catch (JsonException)
        {
            // An unquoted word is not valid JSON, so this marker cannot be confused with the text
            // of a successful read. The exception's message is left out of the comparison.
            return "JsonException";
        }
    }

    /// <summary>
    /// Both sides become sorted type names, so order is free but counts matter: a second record of
    /// an already covered type fails just as a missing one does.
    /// </summary>
    [Fact]
    public void EveryListedTypeHasARecordAbove()
    {
        var listed = GameJsonContext.Listed();
        // TheoryData enumerates rows of arguments, and a row here holds a single record.
        var tested = Records.Select((object[] row) => row[0].GetType());
        Assert.Equal(listed.Select(t => t.ToString()).Order(), tested.Select(t => t.ToString()).Order());
    }
}
