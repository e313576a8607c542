/*
 * Checks that a key-value store holds its changes until Save writes them as one JSON object, and
 * that a second store over the same folder reads them back.
 */
using System.Text;
using Brask.Demk.Meta.Protocol;

namespace Brask.Rules.Tests.Server;

public class FileLocalStorageTests
{
    [Fact]
    public void Saved_values_come_back_and_the_file_lists_keys_in_ordinal_order()
    {
        var folder = new MemoryDataFolder();
        var first = new FileLocalStorage(folder);
        first.SetString("b", "two");
        first.SetInt("a", -7);
        first.SetString("B", "upper");
        Assert.False(folder.Exists(FileLocalStorage.DefaultFileName));
        first.Save();

        // Ordinal order compares character codes, so "B" (66) comes before "a" (97). The integer
        // is written as a string.
        Assert.Equal("{\"B\":\"upper\",\"a\":\"-7\",\"b\":\"two\"}", Encoding.UTF8.GetString(folder.ReadAllBytes(FileLocalStorage.DefaultFileName)));
        var second = new FileLocalStorage(folder);
        Assert.Equal((-7, "two", true, false), (second.GetInt("a"), second.GetString("b"), second.HasKey("B"), second.HasKey("c")));
        // The key exists, but "two" is not a number, so the given default comes back.
        Assert.Equal(5, second.GetInt("b", 5));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("null")]
    public void An_unreadable_file_fails_instead_of_being_replaced(string content)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllBytes(FileLocalStorage.DefaultFileName, Encoding.UTF8.GetBytes(content));
        // The file is read in the constructor. "null" is valid JSON but holds no values, and it is
        // refused as well.
        Assert.ThrowsAny<Exception>(() => new FileLocalStorage(folder));
        Assert.Equal(content, Encoding.UTF8.GetString(folder.ReadAllBytes(FileLocalStorage.DefaultFileName)));
    }
}
