/*
 * Checks the name tags shown in a race: the template's texts must be large and outlined enough to
 * read, the setters must fill in rank, name and flag, and TagScale must shrink tags close to the
 * camera. The first two tests instantiate a template on a headless host; the scale test is plain
 * arithmetic and needs none.
 */
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.ChaseCamera;

public sealed class NameTagTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TagTextsReadAtChaseDistance(bool multiPlayer)
    {
        var tag = SceneObject.Instantiate(NameTags.Template(multiPlayer));
        foreach (var text in new[] { tag.textRank, tag.textName })
        {
            // Half a metre of text is about ten pixels at 50 m on an upright phone screen.
            Assert.True(text.characterSize >= 0.5f, $"{text.gameObject.name} is {text.characterSize} m high");
            Assert.True(text.faceCamera);
            // An outline that is nearly transparent would not set the text off, so its alpha is
            // checked along with its width.
            Assert.True(text.outlineWidth > 0f && text.outlineColor.a > 0.5f);
        }
        Assert.True(tag.textRank.characterSize > tag.textName.characterSize); // the rank digit stands out
        Assert.True(tag.rendererFlag.faceCamera);
    }

    [Fact]
    public void RankNameAndFlagShowWhatTheyAreGiven()
    {
        var tag = SceneObject.Instantiate(NameTags.Template(false));
        var flag = new Sprite(new Texture2D(3, 2), 0, 0, 3, 2, "flag") { pixelsPerUnit = 2 };
        tag.SetNameAndCountry("Sigrid", flag);
        tag.SetRank(3);
        Assert.Equal("Sigrid", tag.textName.text);
        Assert.Equal("3", tag.textRank.text);
        Assert.Same(flag, tag.rendererFlag.sprite);
        tag.SetRank(9); // no such place: the digit stays
        Assert.Equal("3", tag.textRank.text);
    }
}

public sealed class NameTagScaleTests
{
    /// <summary>
    /// The scale is the distance over 14, held between 0.25 and 1: 7 / 14 gives 0.5, while 2 / 14
    /// is about 0.14 and is raised to 0.25.
    /// </summary>
    [Theory]
    [InlineData(40f, 1f)]
    [InlineData(14f, 1f)]
    [InlineData(7f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0f, 0.25f)]
    public void TagsNearTheCameraShrinkToKeepTheirScreenSize(float distance, float scale)
        => Assert.Equal(scale, CarPlaceInforManager.TagScale(distance, 14f), 4);
}
