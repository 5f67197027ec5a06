/*
 * Checks how lines of controller mappings are read: good ones come back unchanged and joined by
 * newlines, a bad one becomes a message, and comments and blank lines are passed over. The lines
 * go straight to PadMappings.Read, with the file name serving only to label messages.
 */
using Ironfield.Engine.Input;

namespace Ironfield.Engine.Tests.Input;

public sealed class PadMappingsTests
{
    /// <summary>
    /// Mixes button, axis and hat elements with signed and "~" forms, a platform and a trailing
    /// comma, all of which must be accepted.
    /// </summary>
    private const string Good = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,righttrigger:a5~,dpup:h0.1,-leftx:-a0,platform:Linux,";

    [Theory]
    [InlineData("not,a,pad", "\"not\" is not a 32-digit pad GUID")]
    [InlineData("030000005e0400008e02000010010000,,a:b0", "the pad has no name")]
    [InlineData("030000005e0400008e02000010010000,Pad,a:q7", "\"a:q7\" maps to no button, axis or hat")]
    [InlineData("030000005e0400008e02000010010000,Pad,a", "\"a\" is not input:element")]
    [InlineData("030000005e0400008e02000010010000,Pad,platform:Amiga", "\"Amiga\" is not a platform")]
    [InlineData("030000005e0400008e02000010010000", "a mapping is GUID,name,then input:element pairs")]
    public void A_bad_line_is_named_once_and_the_good_lines_around_it_are_kept(string bad, string why)
    {
        // The bad line is third, and the comment counts in the numbering, hence "db.txt:3". The
        // last line repeats the GUID under another name, and both are kept.
        var (mappings, problems) = PadMappings.Read(["# my pads", Good, bad, "", Good.Replace("Xbox 360", "Second")], "db.txt");

        Assert.Equal($"db.txt:3: {why}; the line is left out", Assert.Single(problems));
        Assert.Equal(Good + "\n" + Good.Replace("Xbox 360", "Second"), mappings);
    }

    [Fact]
    public void A_file_of_only_comments_adds_nothing()
    {
        var (mappings, problems) = PadMappings.Read(["# nothing yet", "   "], "db.txt");
        Assert.Equal("", mappings);
        Assert.Empty(problems);
    }
}
