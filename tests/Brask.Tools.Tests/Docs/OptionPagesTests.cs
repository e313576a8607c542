/*
 * Compares the option tables in docs/ with the options the programs declare. ReadRows turns the
 * pages into rows once, each marked with the tool whose section it stands in, or with no tool for
 * a game option. The game's rows are checked against HostOptions.Declared and each tool's rows
 * against the text its --help prints. Both checks run in both directions, so an undocumented
 * option fails and so does a row for an option that does not exist. A last test keeps the readme
 * short and its links complete.
 */
using System.Text.RegularExpressions;
using Brask.Game.Host;
using Brask.Tools.Tests.Content;

namespace Brask.Tools.Tests.Docs;

/// <summary>
/// The pages in docs/ are the reference for every option: each option the game's or a tool's help lists has one row,
/// in one page, in the words the help prints, so the pages and the programs cannot drift apart unseen.
/// </summary>
public sealed class OptionPagesTests
{
    private static readonly string Root = Path.GetDirectoryName(ContentFolders.Repository)!;

    private sealed record Row(string Page, string? Tool, string Option, string Description);

    private static readonly Lazy<IReadOnlyList<Row>> Rows = new(ReadRows);

    // An option row is a table line whose first cell is the option in backticks; a "### `tool`" heading opens a tool's
    // section, any other heading closes it.
    private static IReadOnlyList<Row> ReadRows()
    {
        var rows = new List<Row>();
        foreach (var page in Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            string? tool = null;
            foreach (var line in File.ReadLines(page))
            {
                if (line.StartsWith('#'))
                {
                    // Only a third-level heading with nothing but a name in backticks opens a
                    // section. After any other heading the tool is null, and the rows that follow
                    // count as game options.
                    var heading = Regex.Match(line, @"^###\s+`([^`]+)`\s*$");
                    tool = heading.Success ? heading.Groups[1].Value : null;
                    continue;
                }
                // An escaped pipe would end the cell too early, so it is swapped for a control
                // character during the match and put back as a plain pipe. A row with `--data
                // <DIR>` and the text "a \| b" gives the option --data and the description "a |
                // b".
                var row = Regex.Match(line.Replace(@"\|", "\u0001"), @"^\|\s*`(--[a-z0-9-]+)[^`]*`\s*\|([^|]*)\|");
                if (row.Success)
                    rows.Add(new Row(Path.GetFileName(page), tool, row.Groups[1].Value, row.Groups[2].Value.Replace('\u0001', '|').Trim()));
            }
        }
        return rows;
    }

    [Fact]
    public void Every_game_option_has_one_row_in_one_page_in_the_help_s_words()
    {
        // Takes the rows outside a tool's section from all the pages together, so the same option
        // in two pages counts as two rows and fails.
        var gameRows = Rows.Value.Where(r => r.Tool is null).ToList();
        Assert.All(HostOptions.Declared, option =>
        {
            var rows = gameRows.Where(r => r.Option == option.Name).ToList();
            Assert.True(rows.Count == 1, $"{option.Name} has {rows.Count} rows in docs/ ({string.Join(", ", rows.Select(r => r.Page))}); it needs exactly one");
            Assert.Equal(option.Description, rows[0].Description);
        });
        var declared = HostOptions.Declared.Select(o => o.Name).ToHashSet();
        // The other direction: a row left behind after an option was removed or renamed fails here
        // with the name of its page.
        Assert.All(gameRows, r => Assert.True(declared.Contains(r.Option), $"{r.Page} documents {r.Option}, which the game does not have"));
    }

    public static TheoryData<string> ToolNames() => new(Tools().Select(t => t.Name));

    /// <summary>
    /// Finds the tools by reflection, so a new ITool class in that assembly is tested without being
    /// listed here. Each needs a public constructor without parameters, and each call makes new
    /// instances.
    /// </summary>
    private static IEnumerable<ITool> Tools() => typeof(ITool).Assembly.GetTypes()
        .Where(t => typeof(ITool).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
        .Select(t => (ITool)Activator.CreateInstance(t)!)
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(ToolNames))]
    public void Every_tool_has_one_section_whose_rows_are_its_help(string name)
    {
        var help = new StringWriter();
        // Help must end with code 0. Single also fails the test if two tools share a name. Both
        // writers are the same object, so it does not matter which one the tool prints to.
        Assert.Equal(0, Tools().Single(t => t.Name == name).Run(["--help"], help, help));
        var options = HelpOptions(help.ToString());
        // Guards the pattern in HelpOptions: if the help's layout changed and no line matched, the
        // loop below would check nothing.
        Assert.NotEmpty(options);

        var pages = Rows.Value.Where(r => r.Tool == name).Select(r => r.Page).Distinct().ToList();
        // No page at all fails here as well, so a tool without a section is reported by name
        // before its options are compared.
        Assert.True(pages.Count == 1, $"the tool {name} has option rows in {pages.Count} pages ({string.Join(", ", pages)}); it needs one section in one page");
        var rows = Rows.Value.Where(r => r.Tool == name).ToList();
        foreach (var (option, description) in options)
        {
            var matching = rows.Where(r => r.Option == option).ToList();
            Assert.True(matching.Count == 1, $"{name} {option} has {matching.Count} rows in its section; it needs exactly one");
            Assert.Equal(description, matching[0].Description);
        }
        Assert.All(rows, r => Assert.True(options.ContainsKey(r.Option), $"{r.Page} documents {name} {r.Option}, which the tool does not have"));
    }

    // "  --name <ARG>   Description [default: x]" lines of a help text, the help option itself left out.
    private static Dictionary<string, string> HelpOptions(string help)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in help.Split('\n'))
        {
            // The line "  --out <FILE>  Where to write [default: x]" gives --out and "Where to
            // write". At least two spaces must stand before the description, and the default is
            // cut off, so the pages must leave it out of that cell. A line that begins with a
            // short form, such as "-h, --help", does not match.
            var m = Regex.Match(line.TrimEnd('\r'), @"^\s+(--[a-z0-9-]+)(?:\s+<[^>]*>)?\s{2,}(.*?)(?:\s+\[default: [^\]]*\])?$");
            if (m.Success) options[m.Groups[1].Value] = m.Groups[2].Value;
        }
        return options;
    }

    [Fact]
    public void The_readme_is_short_holds_no_option_reference_and_links_every_page()
    {
        var readme = File.ReadAllLines(Path.Combine(Root, "README.md"));
        // At most 79 lines pass.
        Assert.True(readme.Length < 80, $"README.md has {readme.Length} lines");
        Assert.DoesNotContain(readme, l => Regex.IsMatch(l, @"^\|\s*`--"));
        var text = string.Join('\n', readme);
        // The link must be written exactly as "(docs/name.md)"; one with an anchor after the file
        // name does not count. A new page in docs/ therefore needs its link in the readme at once.
        Assert.All(Directory.GetFiles(Path.Combine(Root, "docs"), "*.md"),
            page => Assert.Contains("(docs/" + Path.GetFileName(page) + ")", text));
    }
}
