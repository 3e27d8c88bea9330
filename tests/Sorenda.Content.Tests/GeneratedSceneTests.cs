namespace Sorenda.Content.Tests;

/// <summary>The committed generated scenes are what the content tools' tables give today.</summary>
public class GeneratedSceneTests
{
    [Fact]
    public async Task The_generated_scenes_are_up_to_date()
    {
        var (code, output) = await ContentTool.Run("scenes", "--check");
        Assert.True(code == 0, $"the committed scenes differ from what the content tools write; run `dotnet run --project tools/Sorenda.ContentBuilder -- scenes`\n{output}");
    }
}
