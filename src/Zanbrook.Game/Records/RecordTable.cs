#nullable enable
using System.Text.Json;
using Zanbrook.Engine;

namespace Zanbrook.Game.Records;

/// <summary>
/// The members of one kind of record file, each named once with how it is written and read back: the writer goes
/// through them in order, and so does the reader, which refuses (FormatException and the like, from
/// <see cref="RecordFiles"/>' typed reads) what is missing or of the wrong type. A field marked
/// <c>anyRules</c> is read from a record of any rules, before the others; the rest only once the record's rules are
/// these (see <see cref="Read"/>).
/// </summary>
public sealed class RecordTable<T>
{
    sealed record Field(string name, Action<Utf8JsonWriter, string, T> write, Action<JsonElement, string, T> read, bool anyRules);

    readonly List<Field> _fields = new();

    /// <summary>The record's own field, written and read in place.</summary>
    public delegate ref TField Member<TField>(T record);

    /// <summary>A member written and read by the caller's own code.</summary>
    public RecordTable<T> Add(string name, Action<Utf8JsonWriter, string, T> write, Action<JsonElement, string, T> read, bool anyRules = false)
    {
        _fields.Add(new Field(name, write, read, anyRules));
        return this;
    }

    public RecordTable<T> Int(string name, Member<int> field, bool anyRules = false) =>
        Add(name, (w, n, r) => w.WriteNumber(n, field(r)), (o, n, r) => field(r) = RecordFiles.Int(o, n), anyRules);

    public RecordTable<T> Long(string name, Member<long> field) =>
        Add(name, (w, n, r) => w.WriteNumber(n, field(r)), (o, n, r) => field(r) = RecordFiles.Long(o, n));

    public RecordTable<T> Double(string name, Member<double> field) =>
        Add(name, (w, n, r) => w.WriteNumber(n, field(r)), (o, n, r) => field(r) = RecordFiles.Double(o, n));

    /// <summary>Written in single precision's shortest form, read as a finite number.</summary>
    public RecordTable<T> Float(string name, Member<float> field) =>
        Add(name, (w, n, r) => w.WriteNumber(n, field(r)), (o, n, r) => field(r) = (float)RecordFiles.Double(o, n));

    public RecordTable<T> Bool(string name, Member<bool> field) =>
        Add(name, (w, n, r) => w.WriteBoolean(n, field(r)), (o, n, r) => field(r) = RecordFiles.Bool(o, n));

    /// <summary>
    /// A text. An optional one is left out of the file while it is null, and read only when the file has it (older
    /// files lack it); any other is written even when null and must be there as text.
    /// </summary>
    public RecordTable<T> String(string name, Member<string> field, bool anyRules = false, bool optional = false) =>
        Text(name, r => field(r), (r, v) => field(r) = v, anyRules, optional);

    /// <summary>A value kept as text: <paramref name="get"/> gives the text, <paramref name="set"/> takes it back or throws.</summary>
    public RecordTable<T> Text(string name, Func<T, string?> get, Action<T, string> set, bool anyRules = false, bool optional = false) =>
        Add(name,
            (w, n, r) =>
            {
                var v = get(r);
                if (v != null || !optional) w.WriteString(n, v);
            },
            (o, n, r) =>
            {
                if (!optional || o.TryGetProperty(n, out _)) set(r, RecordFiles.String(o, n));
            },
            anyRules);

    /// <summary>A 64-bit number as hexadecimal text.</summary>
    public RecordTable<T> Hex(string name, Member<ulong> field, bool anyRules = false) =>
        Add(name, (w, n, r) => w.WriteString(n, RecordFiles.Hex(field(r))), (o, n, r) => field(r) = RecordFiles.Hex(o, n), anyRules);

    /// <summary>Where a generator stood: its state and increment.</summary>
    public RecordTable<T> Generator(string name, Member<Pcg32State> field) =>
        Add(name, (w, n, r) => RecordFiles.WriteGenerator(w, n, field(r)), (o, n, r) => field(r) = RecordFiles.Generator(o, n));

    /// <summary>Seconds to the millisecond, each finite and not negative.</summary>
    public RecordTable<T> Times(string name, Func<T, IEnumerable<float>> get, Action<T, List<float>> set) =>
        Add(name, (w, n, r) => RecordFiles.WriteTimes(w, n, get(r)), (o, n, r) => set(r, RecordFiles.Times(o, n)));

    /// <summary>Every member, into an object the caller has opened.</summary>
    public void Write(Utf8JsonWriter w, T record)
    {
        foreach (var f in _fields) f.write(w, f.name, record);
    }

    /// <summary>
    /// Reads every member into <paramref name="record"/>: first those of any rules, then, unless
    /// <paramref name="theseRules"/> says the record is of other rules (or throws to refuse it), the rest.
    /// </summary>
    public void Read(JsonElement o, T record, Func<T, bool>? theseRules = null)
    {
        foreach (var f in _fields)
            if (f.anyRules) f.read(o, f.name, record);
        if (theseRules != null && !theseRules(record)) return;
        foreach (var f in _fields)
            if (!f.anyRules) f.read(o, f.name, record);
    }
}
