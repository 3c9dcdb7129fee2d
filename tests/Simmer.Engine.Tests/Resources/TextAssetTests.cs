/*
 * Checks that a text asset decodes its bytes as UTF-8, dropping a leading byte order mark from the
 * text but keeping it in the bytes.
 */
namespace Simmer.Engine.Tests.Resources;

public class TextAssetTests
{
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { 0xE5, 0x8E, 0xA8 }, "厨")]
    public void Text_is_utf8_without_a_byte_order_mark(byte[] bytes, string text)
    {
        var asset = new TextAsset("t", bytes);
        Assert.Equal(text, asset.Text);
        Assert.Equal(bytes, asset.GetBytes());
    }
}
