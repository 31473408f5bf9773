/*
 * Checks the client's rules for account fields and the conversion of pictures to text and back.
 * The validators are plain calls that need no World and share no state, with cases set close to
 * each side of a limit. The picture test makes a World current before it handles textures.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

[Collection(KolvaneClientCollection.Name)]
public sealed class KolvaneUtilsTests
{
    [Theory]
    [InlineData("player@gemfall.example", true)]
    [InlineData("Player.One@Gemfall.Example", true)]
    [InlineData("first.last+tag@mail.gemfall.example", true)]
    [InlineData("o'brien@gemfall.example", true)]
    [InlineData("\"quoted name\"@gemfall.example", true)]
    [InlineData("\"a\\\"b\"@gemfall.example", true)]
    [InlineData("a@b-c.example", true)]
    [InlineData("a@bc.co.uk", true)]
    [InlineData("two..dots@gemfall.example", false)]
    [InlineData(".start@gemfall.example", false)]
    [InlineData("end.@gemfall.example", false)]
    [InlineData("a@b.example", false)]
    [InlineData("a@gemfall.e", false)]
    [InlineData("a@gemfall.example.", false)]
    [InlineData("a@-gemfall.example", false)]
    [InlineData("no-at.gemfall.example", false)]
    [InlineData("a b@gemfall.example", false)]
    [InlineData("a@gemfall", false)]
    [InlineData("a@gemfall.c0m", false)]
    [InlineData("", false)]
    [InlineData(" a@gemfall.example", false)]
    [InlineData("gem@example.com\n", false)]
    [InlineData("gem@example.com\r\n", false)]
    [InlineData("gem@example.com\nX-Injected: yes", false)]
    public void Email_addresses_are_checked_against_the_pattern(string email, bool valid) =>
        Assert.Equal(valid, KolvaneUtils.IsEmailValid(email));

    /// <summary>
    /// Only the length counts: seven characters fail, eight pass, even eight spaces.
    /// </summary>
    [Theory]
    [InlineData("1234567", false)]
    [InlineData("12345678", true)]
    [InlineData("        ", true)]
    public void Passwords_need_eight_characters(string password, bool valid) =>
        Assert.Equal(valid, KolvaneUtils.IsPasswordValid(password));

    [Theory]
    [InlineData("555010012", false)]
    [InlineData("5550100123", true)]
    public void Phone_numbers_need_ten_characters(string phone, bool valid) =>
        Assert.Equal(valid, KolvaneUtils.IsPhoneNumberValid(phone));

    [Fact]
    public void Names_and_prefixes_need_one_character()
    {
        Assert.False(KolvaneUtils.IsUsernameValid(""));
        // A lone space passes, so the name is not trimmed before it is measured.
        Assert.True(KolvaneUtils.IsUsernameValid(" "));
        Assert.False(KolvaneUtils.IsPhoneNumberPrefixValid(""));
        Assert.True(KolvaneUtils.IsPhoneNumberPrefixValid("+"));
    }

    [Fact]
    public void A_picture_round_trips_through_text_and_junk_gives_the_placeholder()
    {
        using var world = new World();
        world.MakeCurrent();
        var t = new Texture("p", 3, 2);
        // Multiples of 11 cast to a byte do not repeat within 256 steps, so a swapped or shifted
        // pixel byte shows up in the comparison.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)(i * 11);
        var back = KolvaneUtils.StringToTexture(KolvaneUtils.TextureToString(t));
        Assert.Equal(t.Pixels, back.Pixels);
        // Valid Base64 that holds no picture gives the placeholder, while text that is not Base64
        // throws, so a caller has to be ready for both.
        Assert.Equal("placeholder", KolvaneUtils.StringToTexture(Convert.ToBase64String([1, 2, 3])).name);
        Assert.Throws<FormatException>(() => KolvaneUtils.StringToTexture("not base64!"));
    }
}
