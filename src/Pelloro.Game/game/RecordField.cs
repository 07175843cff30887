namespace Pelloro;

/// <summary>
/// The name of a field of a level record, as a refusal gives it ("obstacles[3].pos.x"), put together only when a
/// refusal names it: a sync checks thousands of records, and a name made for every field of each would be most of
/// the garbage it makes.
/// </summary>
internal readonly record struct RecordField(string List, int Index = -1)
{
    public string Named(string name) => (Index < 0 ? List : List + "[" + Index + "]") + name;
}
