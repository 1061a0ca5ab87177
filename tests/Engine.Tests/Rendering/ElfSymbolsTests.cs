using Kavel.Engine.Raylib;

namespace Kavel.Engine.Tests.Rendering;

/// <summary>The symbol-table reader that finds the window library's start inside the raylib file.</summary>
public class ElfSymbolsTests
{
    private static string RaylibFile => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedRaylibFile_NamesTheWindowLibrarysStart()
    {
        if (!File.Exists(RaylibFile))
            return; // a build for another platform ships another file
        var found = ElfSymbols.Find(RaylibFile, ["glfwInit", "glfwGetError", "InitWindow", "noSuchFunctionHere"]);

        Assert.NotNull(found);
        Assert.True(found["glfwInit"] > 0);
        Assert.True(found["InitWindow"] > 0);
        Assert.NotEqual(found["glfwInit"], found["InitWindow"]);
        Assert.False(found.ContainsKey("noSuchFunctionHere"));
    }

    public static TheoryData<string> Damages => ["empty", "text", "header only", "first half", "sections moved away"];

    /// <summary>A file that is not a whole ELF file gives nothing (the window start then falls back), never an exception.</summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_GivesNothing(string damage)
    {
        if (!File.Exists(RaylibFile))
            return;
        var whole = File.ReadAllBytes(RaylibFile);
        byte[] bytes = damage switch
        {
            "empty" => [],
            "text" => "not a library\n"u8.ToArray(),
            "header only" => whole[..64],
            "first half" => whole[..(whole.Length / 2)],
            _ => MoveSections(whole),
        };
        string path = Path.Combine(Directory.CreateTempSubdirectory("kavel-elf-").FullName, "lib.so");
        File.WriteAllBytes(path, bytes);
        try
        {
            var found = ElfSymbols.Find(path, ["glfwInit"]);
            Assert.True(found is null || found.Count == 0, $"{damage}: found {found?.Count} symbols");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    private static byte[] MoveSections(byte[] whole)
    {
        var copy = (byte[])whole.Clone();
        BitConverter.GetBytes((ulong)copy.Length + 4096).CopyTo(copy, 0x28); // section headers past the end
        return copy;
    }
}
