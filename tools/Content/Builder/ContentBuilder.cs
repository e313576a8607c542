/*
 * Turns a folder of JSON records into a checked binary container. Build first creates an empty
 * object for every record and then fills the fields, so that the map of ids is complete before any
 * value is read. If that went without faults, the records are sorted, written and checked: the
 * loaded copy for its hooks and resource paths, the authored records for expressions and text
 * keys. Faults in the content are gathered in one error list that is passed through the steps, so
 * a single run can report many, and a container is returned only when the list stays empty.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Brask.Reference;
using Brask.Reference.Battle;

namespace Brask.Tools.Content;

/// <summary>One record as written in a source file, and the object built from it.</summary>
public sealed record SourceRecord(string File, string Id, string ClassName, EntityRef Record, JsonElement Json);

/// <summary>What a build gives: the faults found, or the container and the records it holds.</summary>
public sealed class ContentBuildResult
{
    public ContentBuildResult(IReadOnlyList<ContentError> errors, byte[]? container, IReadOnlyList<SourceRecord> records)
    {
        Errors = errors;
        Container = container;
        Records = records;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>The reference container; none when any check failed.</summary>
    public byte[]? Container { get; }

    /// <summary>The source records in id order.</summary>
    public IReadOnlyList<SourceRecord> Records { get; }

    public bool Succeeded => Errors.Count == 0 && Container != null;
}

/// <summary>
/// Builds the reference container from the design data in a content folder: reads every record file under
/// "records", fills each record through its generated formatter's field table, writes the container with the
/// reference serializer, reads it back, runs the post-load hooks and checks resource paths, expressions and
/// text keys. Records are written in ordinal id order and nothing depends on the clock or the machine, so the
/// same sources give the same bytes.
/// </summary>
public static class ContentBuilder
{
    public const string RecordsFolder = "records";
    /// <summary>
    /// A text that starts with this is treated as a key and must exist in the text tables; other
    /// text is left unchecked.
    /// </summary>
    public const string TextKeyPrefix = "LID_";

    private const string ClassProperty = "class";
    private const string IdProperty = "id";

    public static ContentBuildResult Build(string contentDirectory)
    {
        ReferenceInitializer.Init();
        var errors = new List<ContentError>();
        if (!Directory.Exists(contentDirectory))
        {
            errors.Add(new ContentError(contentDirectory, null, null, "is no content folder"));
            return new ContentBuildResult(errors, null, Array.Empty<SourceRecord>());
        }

        // The records' JSON elements read from these documents, so the documents must stay open
        // until Fill is done. They are disposed when Build ends, after which the elements can no
        // longer be read.
        var documents = new List<JsonDocument>();
        try
        {
            var records = ReadRecords(contentDirectory, documents, errors);
            // Holds every record while all are still unfilled, so a lookup by id succeeds
            // whichever file or position the record has. Duplicate ids would throw here, but
            // ReadRecords has already left them out.
            var byId = records.ToDictionary(r => r.Id, r => r.Record, StringComparer.Ordinal);
            var reader = new ValueReader(byId);
            foreach (var record in records) Fill(record, reader, errors);
            var sorted = records.OrderBy(r => r.Id, StringComparer.Ordinal).ToList();
            // Records with a missing or rejected field would give misleading results in the later
            // checks, so nothing is written from them. Faults in resources, expressions and texts
            // therefore show only once the records themselves read well.
            if (errors.Count > 0) return new ContentBuildResult(errors, null, sorted);

            var container = Write(sorted);
            var resources = ResourceCatalog.Load(contentDirectory, errors);
            var texts = TextTable.Load(contentDirectory, errors);
            CheckLoaded(container, sorted, resources, errors);
            CheckExpressions(sorted, errors);
            CheckTextKeys(sorted, texts, errors);
            // The container was needed for the checks, but is withheld if any of them added an
            // error.
            return new ContentBuildResult(errors, errors.Count == 0 ? container : null, sorted);
        }
        finally
        {
            foreach (var document in documents) document.Dispose();
        }
    }

    /// <summary>The record files of a content folder, relative with "/" separators, in ordinal order.</summary>
    public static IReadOnlyList<string> RecordFiles(string contentDirectory)
    {
        var root = Path.Combine(contentDirectory, RecordsFolder);
        if (!Directory.Exists(root)) return Array.Empty<string>();
        // The separators are unified before sorting, so the order and the paths in messages are
        // the same on each system. The order also settles which of two records with one id is
        // kept: the one read first.
        return Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDirectory, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static List<SourceRecord> ReadRecords(string contentDirectory, List<JsonDocument> documents, List<ContentError> errors)
    {
        var records = new List<SourceRecord>();
        var byId = new Dictionary<string, SourceRecord>(StringComparer.Ordinal);
        foreach (var file in RecordFiles(contentDirectory))
        {
            var document = ContentJson.Parse(file, File.ReadAllText(Path.Combine(contentDirectory, file)), errors);
            if (document == null) continue;
            documents.Add(document);
            var root = document.RootElement;
            // Accepts both a bare list and an object with a "records" property. An object without
            // that property stays as the root itself, and the check below reports it.
            var list = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("records", out var r) ? r : root;
            if (list.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(file, null, null, "holds neither a list of records nor an object with a \"records\" list"));
                continue;
            }
            // Counts entries from 1 for messages about entries that have no usable id to name them
            // by.
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                index++;
                var record = ReadHeader(file, index, item, errors);
                if (record == null) continue;
                // The first record with an id keeps it; a later one is reported against its own
                // file and dropped, which keeps the ids unique for the maps built from this list.
                if (byId.TryGetValue(record.Id, out var other))
                {
                    errors.Add(new ContentError(file, record.Id, null, $"the id is already used by a {other.ClassName} in {other.File}"));
                    continue;
                }
                byId[record.Id] = record;
                records.Add(record);
            }
        }
        return records;
    }

    /// <summary>
    /// Checks only what is needed to create the record, and returns null after reporting a fault so
    /// the caller moves on to the next entry. The id is read before the class, so that a class
    /// fault can name the record.
    /// </summary>
    private static SourceRecord? ReadHeader(string file, int index, JsonElement item, List<ContentError> errors)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, null, null, $"entry {index} is not a record object"));
            return null;
        }
        var id = item.TryGetProperty(IdProperty, out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
        if (string.IsNullOrEmpty(id))
        {
            errors.Add(new ContentError(file, null, null, $"entry {index} has no \"id\" text"));
            return null;
        }
        var className = item.TryGetProperty(ClassProperty, out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
        if (string.IsNullOrEmpty(className))
        {
            errors.Add(new ContentError(file, id, null, "has no \"class\" text"));
            return null;
        }
        // Both lookups must succeed: a class known by name but without a formatter cannot be
        // written, so it is refused in the same way. Fill and CheckTextKeys index the formatter
        // table directly because of this check.
        if (!StaticCaches.nameToType.TryGetValue(className, out var type) || !StaticCaches.classFormattersByType.TryGetValue(type, out var formatter))
        {
            errors.Add(new ContentError(file, id, null, $"the class \"{className}\" is no record class that can be written (see reference/ReferenceClassIds.txt)"));
            return null;
        }
        var record = formatter.CreateInstance();
        record.id = new EntityRefId(id);
        return new SourceRecord(file, id, className, record, item);
    }

    /// <summary>
    /// Sets the fields named in the JSON; a field left out keeps the value the new instance had. A
    /// faulty field is reported and skipped, and the rest are still read.
    /// </summary>
    private static void Fill(SourceRecord source, ValueReader reader, List<ContentError> errors)
    {
        var formatter = StaticCaches.classFormattersByType[source.Record.GetType()];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in source.Json.EnumerateObject())
        {
            // JSON lets a name appear twice; the second would silently win.
            if (!seen.Add(property.Name))
            {
                errors.Add(new ContentError(source.File, source.Id, property.Name, "the field appears twice"));
                continue;
            }
            // ReadHeader has already used these two. The test comes after the duplicate check, so
            // a second "id" or "class" is still reported.
            if (property.Name is ClassProperty or IdProperty) continue;
            if (!formatter.fieldnameToInt.ContainsKey(property.Name))
            {
                errors.Add(new ContentError(source.File, source.Id, property.Name, UnknownField(source.ClassName, property.Name, formatter)));
                continue;
            }
            try
            {
                var member = StoredMember(source.Record.GetType(), property.Name);
                SetValue(member, source.Record, reader.Read(property.Value, MemberType(member)));
            }
            catch (ContentValueException e)
            {
                // The path inside the value is added to the field's name, so the message points at
                // the faulty part of a list or map. Exceptions of other types are not caught here
                // and end the build.
                errors.Add(new ContentError(source.File, source.Id, property.Name + e.Path, e.Message));
            }
        }
    }

    // A stored field is a public field or read-write property of the record class or of a base class.
    private static MemberInfo StoredMember(Type type, string name) =>
        (MemberInfo?)type.GetField(name, BindingFlags.Public | BindingFlags.Instance) ?? type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!;

    private static Type MemberType(MemberInfo member) => member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;

    private static object? GetValue(MemberInfo member, object record) =>
        member is FieldInfo field ? field.GetValue(record) : ((PropertyInfo)member).GetValue(record);

    private static void SetValue(MemberInfo member, object record, object? value)
    {
        if (member is FieldInfo field) field.SetValue(record, value);
        else ((PropertyInfo)member).SetValue(record, value);
    }

    /// <summary>
    /// Names the nearest known field when it is close enough to be a likely slip. The limit is two
    /// edits, or a third of the written name's length if that is more: 2 for a name of 5 letters, 4
    /// for one of 12.
    /// </summary>
    private static string UnknownField(string className, string field, IClassFormatter formatter)
    {
        var message = $"{className} has no field \"{field}\"";
        // Comparing in lower case makes a slip in capitals alone a distance of 0. Equal distances
        // are settled by name, so the suggestion does not vary between runs. With no candidate the
        // result is a default tuple with a null name, which the next step tests for.
        var closest = formatter.fieldnameToInt.Keys.Where(k => k != IdProperty)
            .Select(k => (Name: k, Distance: EditDistance(k.ToLowerInvariant(), field.ToLowerInvariant())))
            .OrderBy(k => k.Distance).ThenBy(k => k.Name, StringComparer.Ordinal).FirstOrDefault();
        return closest.Name != null && closest.Distance <= Math.Max(2, field.Length / 3) ? message + $" (did you mean \"{closest.Name}\"?)" : message;
    }

    /// <summary>
    /// Counts the fewest single-letter insertions, deletions and replacements that turn one text
    /// into the other, keeping one row of the usual table. For "ab" and "b" the row goes from 0,1
    /// to 1,1 and then 2,1, so the distance is 1.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        // Before any letter of a is used, reaching the first j letters of b takes j insertions.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            // Keeps the value diagonally above the next cell, which the row itself is about to
            // overwrite.
            var previous = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var current = row[j];
                // At this point row[j] still holds the value from the row above, while row[j - 1]
                // is already the new one to the left. The three choices are to delete, to insert,
                // or to replace, the last being free when the letters match.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), previous + (a[i - 1] == b[j - 1] ? 0 : 1));
                previous = current;
            }
        }
        return row[b.Length];
    }

    private static byte[] Write(IReadOnlyList<SourceRecord> sorted)
    {
        // Records are added in the order of the sorted list, on which the repeatable bytes depend.
        var map = new OrderedDictionary<EntityRefId, EntityRef>();
        foreach (var record in sorted) map.Add(record.Record.id, record.Record);
        // The logger is shared, so the former one is kept and put back even when the write throws.
        var info = ReferenceLog.Info;
        // The writer reports its format version at every write; a build prints only what is wrong.
        ReferenceLog.Info = _ => { };
        try
        {
            // The lower bound keeps the count passed at 1 or more when there are no records.
            return ReferenceSerializer.SerializeToBytes(map, Math.Max(1, map.Count), 1 << 16);
        }
        finally
        {
            ReferenceLog.Info = info;
        }
    }

    // The hooks run on a copy read back from the container, as the game reads it, so they see exactly what
    // plays and the written records stay as authored.
    private static void CheckLoaded(byte[] container, IReadOnlyList<SourceRecord> sorted, ResourceCatalog resources, List<ContentError> errors)
    {
        // A record read back from the container does not know its source file, so messages find
        // the file by id.
        var files = sorted.ToDictionary(r => r.Id, r => r.File, StringComparer.Ordinal);
        var loaded = Brask.Reference.Reference.CreateFromStream(new MemoryStream(container), false);
        foreach (var record in loaded.GetEntities().Values)
        {
            // Whatever a hook throws is turned into an error for that record, and its resource
            // paths and the remaining records are still checked.
            try
            {
                record.CacheReference();
            }
            catch (Exception e)
            {
                errors.Add(new ContentError(files.GetValueOrDefault(record.id.id ?? "", "?"), record.id.id, null, $"the record's post-load check failed: {e.Message}"));
            }
            var className = record.GetType().Name;
            foreach (var (field, path) in ResourceFields.PathsOf(record))
            {
                var file = files.GetValueOrDefault(record.id.id ?? "", "?");
                // A path that leaves the root is reported for that alone and is not looked up in
                // the catalog.
                if (!ResourceFields.IsConfined(path))
                    errors.Add(new ContentError(file, record.id.id, field, $"the resource path \"{path}\" leaves the resource root; rooted paths and \"..\" are refused"));
                else if (!resources.Contains(className, field, path))
                    errors.Add(new ContentError(file, record.id.id, field,
                        $"the resource path \"{resources.ResolvedPath(className, field, path)}\" is not registered by the game (see content/{ResourceCatalog.ListFile})"));
            }
        }
    }

    /// <summary>
    /// Tries each expression by evaluating it with sample parameters. Only ExpressionException
    /// becomes a content error; another exception passes out of the build.
    /// </summary>
    private static void CheckExpressions(IReadOnlyList<SourceRecord> sorted, List<ContentError> errors)
    {
        var evaluator = new ExpressionEvaluator();
        foreach (var source in sorted)
        {
            foreach (var field in ExpressionFields(source.Record.GetType()))
            {
                // A null or empty expression counts as not given and is skipped.
                if (field.GetValue(source.Record) is not string { Length: > 0 } text) continue;
                try
                {
                    // The result is thrown away; the call is made only so that a faulty expression
                    // throws.
                    evaluator.Eval(0, text, new SpawnParameters(1, 1));
                    // The lockstep world reads effect formulas with its own fixed-point evaluator.
                    if (source.Record is Portable.Reference.EffectRef) Brask.Simulation.Effects.RecordExpressions.CheckText(text);
                }
                catch (ExpressionException e)
                {
                    errors.Add(new ContentError(source.File, source.Id, field.Name, e.Message));
                }
            }
        }
    }

    /// <summary>
    /// Keeps the reflection result per type, as many records share a class. It is static, so builds
    /// running at once share it, and it is used only under its lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> ExpressionFieldCache = new();

    /// <summary>
    /// Finds the public string fields marked with ExpressionAttribute, inherited ones included.
    /// Properties are not searched, so an expression held in one would go unchecked.
    /// </summary>
    private static FieldInfo[] ExpressionFields(Type type)
    {
        lock (ExpressionFieldCache)
        {
            if (!ExpressionFieldCache.TryGetValue(type, out var fields))
                ExpressionFieldCache[type] = fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(ExpressionAttribute), true)).ToArray();
            return fields;
        }
    }

    /// <summary>
    /// Looks up each key in every text file and reports each file that lacks it: a key missing from
    /// two of three files gives two errors.
    /// </summary>
    private static void CheckTextKeys(IReadOnlyList<SourceRecord> sorted, TextTable texts, List<ContentError> errors)
    {
        foreach (var source in sorted)
        {
            var formatter = StaticCaches.classFormattersByType[source.Record.GetType()];
            // Going by field index gives the errors a fixed order within a record.
            foreach (var (name, index) in formatter.fieldnameToInt.OrderBy(f => f.Value))
            {
                if (name == IdProperty) continue;
                // Keys are found by prefix in whatever the field holds, so lists and maps of keys
                // are covered without any marking on the field.
                foreach (var key in Texts(GetValue(StoredMember(source.Record.GetType(), name), source.Record)).Where(t => t.StartsWith(TextKeyPrefix, StringComparison.Ordinal)))
                    foreach (var (file, ids) in texts.Files)
                        if (!ids.Contains(key))
                            errors.Add(new ContentError(source.File, source.Id, name, $"the text key \"{key}\" has no text in {TextTable.Folder}/{file}.json"));
            }
        }
    }

    /// <summary>Every text held by a field value, inside lists and maps too.</summary>
    private static IEnumerable<string> Texts(object? value)
    {
        // The order of the cases matters: a string is also a sequence of characters and a map also
        // a sequence of entries, so both must come before the general sequence. Null and plain
        // values such as numbers match no case and give nothing.
        switch (value)
        {
            case string text:
                yield return text;
                break;
            case IDictionary map:
                // Keys are searched as well as values: a map from "LID_a" to the list "LID_b", "x"
                // gives all three texts.
                foreach (DictionaryEntry entry in map)
                {
                    foreach (var t in Texts(entry.Key)) yield return t;
                    foreach (var t in Texts(entry.Value)) yield return t;
                }
                break;
            case IEnumerable items:
                foreach (var item in items)
                    foreach (var t in Texts(item)) yield return t;
                break;
        }
    }
}
