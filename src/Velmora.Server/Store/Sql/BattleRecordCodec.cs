/*
 * Converts a battle to one JSON document and back. Writing goes from Write through WriteUtf8,
 * which streams the fields into a buffer kept per thread and returns a copy; reading goes from
 * either public Read into the private one, which picks the fields out of the parsed document. The
 * two sides agree only through the property names spelled out in both, so a name has to change in
 * both at once, and documents already stored keep the old one. Served rounds have a single format,
 * used inside a battle and also as a text of their own.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Server.Challenges;

namespace Velmora.Server.Store.Sql;

/// <summary>
/// A battle as one JSON document in the challenges table. The columns beside it (state, players, turn time)
/// are copies for the queries; this document is what is read back.
/// </summary>
internal static class BattleRecordCodec
{
    // each thread writes into a buffer of its own that stays grown, so a document is not copied up through doubling sizes
    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? scratch;

    /// <summary>
    /// Neither the id nor the version goes into the text; whoever reads it back has to pass both to
    /// Read.
    /// </summary>
    public static string Write(BattleRecord battle) => Encoding.UTF8.GetString(WriteUtf8(battle));

    // written straight to text: the script data (the rounds, the larger part) is not copied into a new tree first
    public static byte[] WriteUtf8(BattleRecord battle)
    {
        // The buffer belongs to the thread, and this method never awaits, so no other write can
        // get into it before the copy at the end is taken.
        var buffer = scratch ??= new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        // Drops what the previous write on this thread left, including the partial output of one
        // that threw; otherwise the new document would follow the old bytes.
        buffer.ResetWrittenCount();
        // The writer has to be disposed before the buffer is read: that flushes its last bytes,
        // without which the document would be cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("shortCode", battle.ShortCode);
            w.WriteString("accessType", battle.AccessType);
            w.WriteString("challengerId", battle.ChallengerId);
            WriteStrings(w, "challenged", battle.ChallengedIds);
            WriteStrings(w, "accepted", battle.AcceptedIds);
            WriteStrings(w, "declined", battle.DeclinedIds);
            w.WriteString("state", battle.State);
            // Dates keep whole milliseconds and lose their offset: 12:00:00.1234567 +02:00 is read
            // back as 10:00:00.123 +00:00.
            w.WriteNumber("startDate", battle.StartDate.ToUnixTimeMilliseconds());
            w.WriteNumber("endDate", battle.EndDate.ToUnixTimeMilliseconds());
            w.WritePropertyName("scriptData");
            battle.ScriptData.WriteTo(w);
            w.WriteStartObject("servedRounds");
            // Sorted by number because a dictionary promises no order; round 2 comes before round
            // 10, which sorting the names as text would reverse.
            foreach (var (round, questions) in battle.ServedRounds.OrderBy(r => r.Key))
            {
                // JSON property names are text, so the round number is written in the invariant
                // culture, the same one Read parses it with.
                w.WritePropertyName(round.ToString(System.Globalization.CultureInfo.InvariantCulture));
                WriteRound(w, questions);
            }
            w.WriteEndObject();
            // An absent warning is written as an explicit null; Read gives null for that and for a
            // missing property alike.
            if (battle.WarnedTurnAt is { } warned) w.WriteNumber("warnedTurnAt", warned);
            else w.WriteNull("warnedTurnAt");
            WriteDealt(w, battle.DealtAt);
            w.WriteEndObject();
        }
        // A copy is needed because the next write on this thread overwrites the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Keeps the order and any duplicates of the values; an empty sequence gives an empty array,
    /// not a missing property.
    /// </summary>
    private static void WriteStrings(Utf8JsonWriter w, string name, IEnumerable<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// The parsed document is disposed on return, so own is false and the script data is cloned;
    /// nodes left standing on a disposed document would throw when read.
    /// </summary>
    public static BattleRecord Read(string id, string json, long version)
    {
        using var document = JsonDocument.Parse(json);
        return Read(id, document.RootElement, version, own: false);
    }

    /// <summary>A battle from its UTF-8 text, which must not change afterwards: its script data reads from it, uncopied.</summary>
    public static BattleRecord Read(string id, ReadOnlyMemory<byte> utf8, long version) =>
        // not disposed: the script data's nodes stand on this document for as long as they live
        Read(id, JsonDocument.Parse(utf8).RootElement, version, own: true);

    /// <summary>
    /// own tells whether the script data may stand directly on the parsed document, which is right
    /// only if that document is never disposed. Optional parts fall back: a missing or non-object
    /// scriptData becomes an empty object, missing lists become empty. startDate and endDate are
    /// required, and a document without them throws.
    /// </summary>
    private static BattleRecord Read(string id, JsonElement o, long version, bool own)
    {
        // the script data stays a document the rules read and change; the service's own parts are read straight
        // from the text, without building a tree of nodes for them
        var scriptData = o.TryGetProperty("scriptData", out var data) && data.ValueKind == JsonValueKind.Object
            ? JsonObject.Create(own ? data : data.Clone())
            : null;
        // Rounds are keyed by the number in their property name: "3" becomes key 3, while a name
        // that is no integer, or a round ReadRound rejects, is left out without an error. If a
        // number occurs twice, the later one wins.
        var served = new Dictionary<int, ServedRound>();
        if (o.TryGetProperty("servedRounds", out var rounds) && rounds.ValueKind == JsonValueKind.Object)
            foreach (var r in rounds.EnumerateObject())
                if (int.TryParse(r.Name, System.Globalization.CultureInfo.InvariantCulture, out var round) && ReadRound(r.Value) is { } read)
                    served[round] = read;
        // The exclamation marks only quiet the compiler: a missing accessType, challengerId or
        // state comes through as null here. shortCode alone among the texts has a fallback.
        var record = new BattleRecord
        {
            Id = id,
            ShortCode = StringOf(o, "shortCode") ?? "Velmora",
            AccessType = StringOf(o, "accessType")!,
            ChallengerId = StringOf(o, "challengerId")!,
            ChallengedIds = ReadStrings(o, "challenged"),
            AcceptedIds = ReadStrings(o, "accepted"),
            DeclinedIds = ReadStrings(o, "declined"),
            State = StringOf(o, "state")!,
            StartDate = DateTimeOffset.FromUnixTimeMilliseconds(o.GetProperty("startDate").GetInt64()),
            EndDate = DateTimeOffset.FromUnixTimeMilliseconds(o.GetProperty("endDate").GetInt64()),
            ScriptData = scriptData ?? [],
            ServedRounds = served,
            WarnedTurnAt = o.TryGetProperty("warnedTurnAt", out var warned) && warned.ValueKind == JsonValueKind.Number ? warned.GetInt64() : null,
            DealtAt = ReadDealt(o),
            Version = version,
        };
        // Derived from the players just loaded, so it can only be set once the record exists, and
        // it is taken before any caller can change the record.
        record.StoredPlayers = BattleRecord.PlayersKey(record.Players);
        return record;
    }

    /// <summary>
    /// Uses a small buffer of its own instead of the thread's. The text has the same shape as one
    /// entry of servedRounds, because both come from WriteRound.
    /// </summary>
    public static string WriteRoundText(ServedRound round)
    {
        // The 1024 bytes are a starting size only; the buffer grows when a round needs more.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer)) WriteRound(w, round);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Gives null when the JSON is valid but is no round; text that is not JSON throws. Disposing
    /// the document is fine here because ReadRound copies strings and numbers out and keeps no
    /// element.
    /// </summary>
    public static ServedRound? ReadRoundText(string json)
    {
        using var document = JsonDocument.Parse(json);
        return ReadRound(document.RootElement);
    }

    /// <summary>
    /// Writes the bare object without a property name, so the caller can put it under a round
    /// number or make it the whole text. ReadRound must accept whatever is written here.
    /// </summary>
    private static void WriteRound(Utf8JsonWriter w, ServedRound round)
    {
        w.WriteStartObject();
        w.WriteString("topicId", round.TopicId);
        w.WriteStartArray("questions");
        foreach (var q in round.Questions)
        {
            w.WriteStartObject();
            w.WriteString("id", q.Id);
            w.WriteString("correct", q.CorrectAnswerId);
            WriteStrings(w, "answers", q.AnswerIds);
            w.WriteNumber("answerTime", q.AnswerTime);
            w.WriteNumber("questionTime", q.QuestionTime);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Null means there is no questions array to read, and the battle reader then drops the round.
    /// An empty array is still a round, with no questions.
    /// </summary>
    private static ServedRound? ReadRound(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("questions", out var questions) || questions.ValueKind != JsonValueKind.Array)
            return null;
        var read = new List<ServedQuestion>(questions.GetArrayLength());
        foreach (var q in questions.EnumerateArray())
        {
            // Entries that are not objects are skipped, so the list can be shorter than the array
            // and later questions move up.
            if (q.ValueKind != JsonValueKind.Object) continue;
            // answerTime must be there as a number, or the read throws; questionTime may be
            // missing or of another kind and then counts as 0.
            read.Add(new ServedQuestion(StringOf(q, "id")!, StringOf(q, "correct")!, ReadStrings(q, "answers"), q.GetProperty("answerTime").GetDouble(),
                q.TryGetProperty("questionTime", out var reading) && reading.ValueKind == JsonValueKind.Number ? reading.GetDouble() : 0));
        }
        return new ServedRound(StringOf(o, "topicId")!, read);
    }

    /// <summary>
    /// Two levels, round number and then player: round 2 with player p1 at 1500 becomes
    /// "dealtAt":{"2":{"p1":1500}}. Rounds are sorted by number, players stay in the dictionary's
    /// own order.
    /// </summary>
    private static void WriteDealt(Utf8JsonWriter w, Dictionary<int, Dictionary<string, long>> dealt)
    {
        w.WriteStartObject("dealtAt");
        foreach (var (round, players) in dealt.OrderBy(d => d.Key))
        {
            w.WriteStartObject(round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var (player, at) in players) w.WriteNumber(player, at);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static Dictionary<int, Dictionary<string, long>> ReadDealt(JsonElement o)
    {
        var dealt = new Dictionary<int, Dictionary<string, long>>();
        // A document without dealtAt gives an empty dictionary, not null, so callers can look
        // rounds up without a check.
        if (!o.TryGetProperty("dealtAt", out var rounds) || rounds.ValueKind != JsonValueKind.Object) return dealt;
        foreach (var r in rounds.EnumerateObject())
        {
            // A name that is no integer or a value that is no object costs just that round; the
            // others are still read.
            if (!int.TryParse(r.Name, System.Globalization.CultureInfo.InvariantCulture, out var round) || r.Value.ValueKind != JsonValueKind.Object) continue;
            var players = new Dictionary<string, long>();
            // The kind is checked first because TryGetInt64 throws on anything but a number; for a
            // number such as 1.5 it returns false, and that player is skipped.
            foreach (var p in r.Value.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var at))
                    players[p.Name] = at;
            // The round is kept even if none of its players could be read, with an empty
            // dictionary.
            dealt[round] = players;
        }
        return dealt;
    }

    /// <summary>
    /// Treats a missing property, a null and a value of another kind alike, as null; without the
    /// kind check GetString would throw on a number, for instance.
    /// </summary>
    private static string? StringOf(JsonElement o, string name) =>
        o.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// A missing or non-array property gives a new empty list. The elements are stricter: a null
    /// stays in the list as null, and a number or an object among them throws.
    /// </summary>
    private static List<string> ReadStrings(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var values) || values.ValueKind != JsonValueKind.Array) return [];
        var read = new List<string>(values.GetArrayLength());
        foreach (var v in values.EnumerateArray()) read.Add(v.GetString()!);
        return read;
    }
}
