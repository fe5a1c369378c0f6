/*
 * Checks the limits ContentPackage puts on an archive: entry count, bytes per entry and bytes in
 * all. Zip builds the archives in memory from zero-filled entries, and TryLoad answers null for a
 * refused package.
 */
using System.IO.Compression;
using Vostrel.Stitch.Backend;

namespace Vostrel.Stitch.Tests.Backend;

public sealed class ContentPackageTests
{
    private static byte[] Zip(int entries, int bytesEach)
    {
        using var buffer = new MemoryStream();
        // The archive's directory is written when it is disposed, so this block must close before
        // ToArray; leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            for (var i = 0; i < entries; i++)
            {
                using var entry = zip.CreateEntry($"Window{i}.json").Open();
                entry.Write(new byte[bytesEach]);
            }
        }
        return buffer.ToArray();
    }

    [Theory]
    [InlineData(ContentPackage.MaxEntries, true)]
    [InlineData(ContentPackage.MaxEntries + 1, false)]
    [InlineData(20_000, false)]
    public void APackageWithTooManyEntriesIsNotRead(int entries, bool read)
    {
        var package = ContentPackage.TryLoad(Zip(entries, 1));

        Assert.Equal(read, package is not null);
        if (package is not null)
        {
            Assert.Equal(entries, package.Names.Count);
        }
    }

    [Fact]
    public void AnEntryPastTheSizeCapIsLeftOutAndTooManyBytesInAllRefuseThePackage()
    {
        // Zeros compress to almost nothing: the archive is small, what comes out is not.
        var oneLarge = ContentPackage.TryLoad(Zip(1, ContentPackage.MaxTemplateBytes + 1));
        // Division plus one gives the fewest full entries that exceed the total: with caps of 100
        // and 30 bytes it would be 3 + 1 = 4 entries, 120 bytes.
        var manyFull = ContentPackage.TryLoad(Zip((int)(ContentPackage.MaxPackageBytes / ContentPackage.MaxTemplateBytes) + 1, ContentPackage.MaxTemplateBytes));

        Assert.NotNull(oneLarge);
        Assert.Empty(oneLarge.Names);
        Assert.Null(manyFull);
    }
}
