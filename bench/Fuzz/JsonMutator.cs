/*
 * Makes damaged variants of a JSON text. Mutate stacks edits by calling MutateOnce, which finds
 * the values with Spans, picks one and rewrites the text around it with Splice, or damages raw
 * bytes with RawEdit. Positions are byte offsets in the UTF-8 form of the current text, so they
 * are worked out again for each edit. The random choices share one seeded generator: the same
 * seed, texts and order of calls give the same mutants.
 */
using System.Text;
using System.Text.Json;

namespace Splinerush.Bench.Fuzz;

/// <summary>
/// Mutates JSON text the way broken files and hostile servers do: values swapped for extreme or wrongly
/// typed ones, members duplicated or left without a value, nested record texts mutated in place, raw bytes
/// flipped, cut or repeated.
/// </summary>
public sealed class JsonMutator
{
    /// <summary>
    /// Entries are raw JSON, spliced in unescaped, so strings carry their own quotes. Several sit
    /// on either side of a limit: 2147483647 fits an int and 2147483648 does not.
    /// </summary>
    static readonly string[] Interesting =
    {
        "null", "true", "false", "\"abc\"", "\"\"", "0", "-1", "-0", "0.5", "6.9", "1e12", "100000", "2147483647", "2147483648",
        "-2147483648", "-2147483649", "9223372036854775807", "9223372036854775808", "1e30", "-1e30", "1e308", "1e309", "3e9", "-3e9",
        "1e-45", "\"Infinity\"", "\"-Infinity\"", "\"NaN\"", "\"1e12\"", "\"100000\"", "{}", "[]", "[null]", "[1]", "{\"a\":1}",
        "\"bd_999\"", "\"w_77\"", "\"c_-1\"", "\"../../etc/passwd\"", "\"\\u0000\"", "37000", "-100000",
    };

    readonly Random rng;
    public JsonMutator(int seed) { rng = new Random(seed); }

    /// <summary>A mutant of <paramref name="text"/>: one to three edits stacked.</summary>
    public string Mutate(string text)
    {
        // Next(3) gives 0 to 2, hence one to three edits. A later edit may work on text an earlier
        // one has already broken.
        int edits = 1 + rng.Next(3);
        for (int k = 0; k < edits; k++) text = MutateOnce(text);
        return text;
    }

    string MutateOnce(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var spans = Spans(bytes);
        // One draw decides the kind of edit. A branch whose other condition fails passes the draw
        // on to the next that fits: 50 scales a number, but on a named string it duplicates the
        // member. The thresholds are therefore not exact shares.
        int pick = rng.Next(100);
        if (spans.Count == 0 || pick >= 88) return Encoding.UTF8.GetString(RawEdit(bytes));
        var s = spans[rng.Next(spans.Count)];
        string replacement;
        // The inner text is mutated as a document of its own and then serialized again, so the
        // outer string stays well formed and the damage reaches the inner parser.
        if (pick < 12 && s.Kind == JsonTokenType.String && TryInner(bytes, s, out var inner))
            replacement = JsonSerializer.Serialize(Mutate(inner)); // a record stored as text inside the document
        else if (pick < 45) replacement = Interesting[rng.Next(Interesting.Length)];
        else if (pick < 55 && s.Kind == JsonTokenType.Number) replacement = Scaled(Encoding.UTF8.GetString(bytes, s.Start, s.End - s.Start));
        else if (pick < 65 && s.NameStart >= 0)
        {
            // The member again, right after itself: a duplicate key.
            string member = Encoding.UTF8.GetString(bytes, s.NameStart, s.End - s.NameStart);
            // Start equals end, so nothing is removed: {"a":1} becomes {"a":1,"a":1}.
            return Splice(bytes, s.End, s.End, "," + member);
        }
        else if (pick < 72 && s.NameStart >= 0) replacement = ""; // a key without its value
        else if (pick < 78 && s.NameStart >= 0) return Splice(bytes, s.NameStart, s.End, "\"" + RandomName() + "\":" + Interesting[rng.Next(Interesting.Length)]);
        else if (pick < 84 && s.InArray)
        {
            // Many more of an element: long lists, big levels.
            string element = Encoding.UTF8.GetString(bytes, s.Start, s.End - s.Start);
            // One time in four up to 2000 copies, otherwise 1 to 8, so most mutants stay small.
            int times = rng.Next(4) == 0 ? 1 + rng.Next(2000) : 1 + rng.Next(8);
            var sb = new StringBuilder();
            for (int i = 0; i < times; i++) sb.Append(',').Append(element);
            return Splice(bytes, s.End, s.End, sb.ToString());
        }
        else replacement = Interesting[rng.Next(Interesting.Length)];
        return Splice(bytes, s.Start, s.End, replacement);
    }

    string RandomName() => rng.Next(3) switch { 0 => "t", 1 => "v", _ => "k" + rng.Next(100) };

    string Scaled(string number)
    {
        // The invariant culture keeps the dot as decimal point on any machine.
        if (!double.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)) return "1e12";
        double f = rng.Next(5) switch { 0 => -1, 1 => 1e3, 2 => 1e6, 3 => 1e9, _ => -1e6 };
        // Zero would stay zero under any factor, so it becomes the factor itself: with 1e3, 0
        // gives 1000 and 5 gives 5000. A product beyond double's range prints as Infinity, which
        // is not a JSON number.
        return (d == 0 ? f : d * f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Unescapes the string through a reader and accepts it if it starts like an object or array;
    /// the rest is not parsed. On false, inner may still hold plain text, so use it only after
    /// true.
    /// </summary>
    static bool TryInner(byte[] bytes, Span s, out string inner)
    {
        inner = null;
        try
        {
            var r = new Utf8JsonReader(bytes.AsSpan(s.Start, s.End - s.Start));
            if (!r.Read() || r.TokenType != JsonTokenType.String) return false;
            inner = r.GetString();
            return inner != null && inner.Length > 1 && (inner[0] == '{' || inner[0] == '[');
        }
        catch (JsonException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Replaces bytes from start up to but not including end. Offsets must lie on token edges, or a
    /// multi-byte character could be split.
    /// </summary>
    static string Splice(byte[] bytes, int start, int end, string with)
        => Encoding.UTF8.GetString(bytes, 0, start) + with + Encoding.UTF8.GetString(bytes, end, bytes.Length - end);

    byte[] RawEdit(byte[] b)
    {
        var list = new List<byte>(b);
        // Without this, indexing an empty list below would throw.
        if (list.Count == 0) { list.Add((byte)'{'); return list.ToArray(); }
        int at = rng.Next(list.Count);
        switch (rng.Next(6))
        {
            // Flips a single bit. If that leaves invalid UTF-8, the decoding in MutateOnce turns
            // it into replacement characters.
            case 0: list[at] ^= (byte)(1 << rng.Next(8)); break;
            case 1: list.RemoveRange(at, Math.Min(list.Count - at, 1 + rng.Next(16))); break;
            // The bound 12 is the number of pieces in the array; change both together. The same
            // holds for the 16 characters in the default case.
            case 2: list.InsertRange(at, Encoding.UTF8.GetBytes(new[] { "{", "}", "[", "]", ",", ":", "\"", "\\", "-", "e9", "\u00e9", " " }[rng.Next(12)])); break;
            case 3:
                int len = Math.Min(list.Count - at, 1 + rng.Next(64));
                // GetRange returns a copy, so inserting into the same list is well defined.
                list.InsertRange(rng.Next(list.Count), list.GetRange(at, len));
                break;
            case 4: list.RemoveRange(at, list.Count - at); break; // cut short, as a torn write would
            default: list[at] = (byte)"0123456789.-+eE\""[rng.Next(16)]; break;
        }
        return list.ToArray();
    }

    /// <summary>A value in the document: where it lies, its member name's start (or -1), whether it sits in an array.</summary>
    public readonly record struct Span(int Start, int End, int NameStart, bool InArray, JsonTokenType Kind);

    /// <summary>
    /// Lists values in the order they end, so children come before their container. For {"a":[1]}
    /// that is the 1 at 6 to 7, the array at 5 to 8 with its name at 1, then the object at 0 to 9.
    /// </summary>
    static List<Span> Spans(byte[] bytes)
    {
        var spans = new List<Span>();
        var open = new Stack<(int start, int nameStart, bool inArray, JsonTokenType kind)>();
        var containers = new Stack<bool>(); // true: array
        try
        {
            var r = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            int nameStart = -1;
            while (r.Read())
            {
                // Taken before the stacks change, so for an opening bracket it describes the
                // parent, not the new container.
                bool inArray = containers.Count > 0 && containers.Peek();
                switch (r.TokenType)
                {
                    // The continue skips the reset at the end of the loop, so the name is still
                    // known when its value comes next.
                    case JsonTokenType.PropertyName: nameStart = (int)r.TokenStartIndex; continue;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        open.Push(((int)r.TokenStartIndex, nameStart, inArray, r.TokenType));
                        containers.Push(r.TokenType == JsonTokenType.StartArray);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        containers.Pop();
                        // The closing token knows only its own position; start, name and parent
                        // come from the matching opening one.
                        var o = open.Pop();
                        spans.Add(new Span(o.start, (int)r.BytesConsumed, o.nameStart, o.inArray, o.kind));
                        break;
                    default:
                        spans.Add(new Span((int)r.TokenStartIndex, (int)r.BytesConsumed, nameStart, inArray, r.TokenType));
                        break;
                }
                // Array elements after this have no name, which the value -1 tells MutateOnce.
                nameStart = -1;
            }
        }
        catch (JsonException) { /* an earlier edit broke it: the spans up to there still serve */ }
        // Containers still open when the reader failed have no end and are not in the list.
        return spans;
    }
}
