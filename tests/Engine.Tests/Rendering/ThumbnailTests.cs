/*
 * Renders one template twice and repaints its texture in between, to show that the second
 * thumbnail has the texture's present pixels.
 */
namespace Homestead.Engine.Tests.Rendering;

public class ThumbnailTests
{
    [Fact]
    public void AnEditedTexture_IsDrawnAsItIsNow()
    {
        var template = SceneObject.CreateTemplate("Crate");
        var texture = Texture.Solid("paint", Color.Red);
        template.Add<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(Vector3.One); m.Material = new Material("crate", Color.White, texture); });
        var centre = Thumbnail.Size / 2;

        var red = Thumbnail.Render(template, ThumbnailView.Floor, "before").GetPixel(centre, centre);
        texture.SetPixel(0, 0, Color.Blue);
        texture.MarkChanged();
        var blue = Thumbnail.Render(template, ThumbnailView.Floor, "after").GetPixel(centre, centre);

        // Only the leading channel has to stand out, above 0.2 and not at full strength, so
        // shading may darken the face without failing the test.
        Assert.True(red.R > 0.2f && red.B < 0.05f, $"before: {red}");
        Assert.True(blue.B > 0.2f && blue.R < 0.05f, $"after: {blue}");
    }
}
