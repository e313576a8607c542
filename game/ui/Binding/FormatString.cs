using System.Text.RegularExpressions;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// A display format with named placeholders ('Hello {name}'), kept as the indexed format composite formatting needs
/// ('Hello {0}') and the placeholder names in order of occurrence (duplicates kept; a repeated name carries the index
/// of its first occurrence). Designer components save only the indexed pair.
/// </summary>
[Serializable]
public sealed class FormatString
{
    private static readonly Regex _namesExtractor = new(@"(?<=(?<!\\)\{)\w+(?=(:.*[^\\])?\})", RegexOptions.Compiled);

    private string _stringFormat = "";
    private string[] _propertyNames = [];

    public string stringFormat => _stringFormat;

    public string[] propertyNames => _propertyNames;

    /// <summary>The named form. Writing converts and stores both members at once, or raises "Format mismatch" and keeps them.</summary>
    public string format
    {
        get
        {
            if (_stringFormat is null || _propertyNames is null) return "";
            var names = _propertyNames;
            return _namesExtractor.Replace(_stringFormat, m => names[int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)]);
        }
        set
        {
            var matches = _namesExtractor.Matches(value);
            var names = new string[matches.Count];
            for (var i = 0; i < names.Length; i++) names[i] = matches[i].Value;
            var indexed = _namesExtractor.Replace(value, m => Array.IndexOf(names, m.Value).ToString(System.Globalization.CultureInfo.InvariantCulture));
            string check;
            try
            {
                check = _namesExtractor.Replace(indexed, m => names[int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)]);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or FormatException or OverflowException)
            {
                throw new Exception("Format mismatch", e);
            }
            if (!string.Equals(check, value, StringComparison.Ordinal)) throw new Exception("Format mismatch");
            _stringFormat = indexed;
            _propertyNames = names;
        }
    }

    public static FormatString Of(string named) => new() { format = named };

    public override string ToString() => format;
}
