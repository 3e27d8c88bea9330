namespace Sorenda.Content.Tests;

/// <summary>The committed generated scenes are what the content tools' tables give today, and the program's check finds no fault in the content.</summary>
public class GeneratedSceneTests
{
    [Fact]
    public async Task The_generated_scenes_are_up_to_date()
    {
        var (code, output) = await ContentTool.Run("scenes", "--check");
        Assert.True(code == 0, $"the committed scenes differ from what the content tools write; run `dotnet run --project tools/Sorenda.ContentBuilder -- scenes`\n{output}");
    }

    [Fact]
    public async Task The_program_finds_no_fault_in_the_content()
    {
        var (code, output) = await ContentTool.RunGame("--check", "--content", "content");
        Assert.True(code == 0, $"sorenda --check found faults in content/:\n{output}");
        Assert.Contains("no fault", output, StringComparison.Ordinal);
    }
}
