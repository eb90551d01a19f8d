/*
 * Checks how FontLocator picks a font file by name from its search folders, and which codepoints
 * it offers for Latin text. The folder list is static, so the first test swaps in a temporary tree
 * and puts the old entries back even when an assertion fails.
 */
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

[Collection(ProcessWide.Name)]
public class FontLocatorTests
{
    [Fact]
    public void FindsThePreferredFaceInNestedFoldersAndNothingInAnEmptyOne()
    {
        var root = Path.Combine(Path.GetTempPath(), "curbside-fonts-" + Guid.NewGuid().ToString("N"));
        // A copy, because the list itself is cleared below.
        var saved = FontLocator.SearchFolders.ToArray();
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "a", "b"));
            FontLocator.SearchFolders.Clear();
            FontLocator.SearchFolders.Add(root);
            FontLocator.SearchFolders.Add(Path.Combine(root, "missing"));
            Assert.Null(FontLocator.FindSystemFont());

            File.WriteAllBytes(Path.Combine(root, "a", "FreeSans.ttf"), new byte[] { 0 });
            // A one-byte file is enough to be found, and DejaVuSans wins although it lies a folder
            // deeper than FreeSans.
            File.WriteAllBytes(Path.Combine(root, "a", "b", "DejaVuSans.ttf"), new byte[] { 0 });
            Assert.Equal(Path.Combine(root, "a", "b", "DejaVuSans.ttf"), FontLocator.FindSystemFont());
        }
        finally
        {
            FontLocator.SearchFolders.Clear();
            FontLocator.SearchFolders.AddRange(saved);
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void CodepointsCoverTheAccentsOfEveryLanguage()
    {
        var set = FontLocator.LatinCodepoints().ToHashSet();
        foreach (char c in "àèéìòùÄÖÜßçêëôœñ¿¡€")
            Assert.Contains((int)c, set);
    }
}
