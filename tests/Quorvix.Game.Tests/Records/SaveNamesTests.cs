/*
 * Checks which save names SaveNames.Check accepts and what SaveNames.Generate produces. The first
 * test maps each sample name to one expected problem; the second samples both kinds of generated
 * name and checks their form and range.
 */
using System.Globalization;
using Quorvix.Game.Records;

namespace Quorvix.Game.Tests.Records;

public sealed class SaveNamesTests
{
    /// <summary>
    /// Several rows pin a boundary. Reserved names match in any case and with an extension, as in
    /// nul.qx2, but COM10 and console only begin like one and pass. Blanks alone are Unsafe, not
    /// Empty, and a dot is refused at the end but allowed inside, as in v1.2.
    /// </summary>
    [Theory]
    [InlineData("car", SaveNameProblem.None)]
    [InlineData("Моя машина 2", SaveNameProblem.None)]
    [InlineData("v1.2", SaveNameProblem.None)]
    [InlineData("COM10", SaveNameProblem.None)]
    [InlineData("console", SaveNameProblem.None)]
    [InlineData("", SaveNameProblem.Empty)]
    [InlineData(null, SaveNameProblem.Empty)]
    [InlineData("a/b", SaveNameProblem.Unsafe)]
    [InlineData("a\\b", SaveNameProblem.Unsafe)]
    [InlineData(".", SaveNameProblem.Unsafe)]
    [InlineData("..", SaveNameProblem.Unsafe)]
    [InlineData("../../etc", SaveNameProblem.Unsafe)]
    [InlineData("/abs", SaveNameProblem.Unsafe)]
    [InlineData("line\nbreak", SaveNameProblem.Unsafe)]
    [InlineData("nul\0byte", SaveNameProblem.Unsafe)]
    [InlineData("c:drive", SaveNameProblem.Unsafe)]
    [InlineData("star*", SaveNameProblem.Unsafe)]
    [InlineData("pipe|", SaveNameProblem.Unsafe)]
    [InlineData("trailing.", SaveNameProblem.Unsafe)]
    [InlineData("trailing ", SaveNameProblem.Unsafe)]
    [InlineData("   ", SaveNameProblem.Unsafe)]
    [InlineData("CON", SaveNameProblem.Reserved)]
    [InlineData("nul.qx2", SaveNameProblem.Reserved)]
    [InlineData("Com1", SaveNameProblem.Reserved)]
    [InlineData("LPT9.txt", SaveNameProblem.Reserved)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890", SaveNameProblem.TooLong)]
    public void Names_that_cannot_be_one_folder_on_every_system_are_refused(string? name, SaveNameProblem expected) =>
        Assert.Equal(expected, SaveNames.Check(name));

    [Fact]
    public void Generated_names_are_QX_or_Autosave_and_a_number_below_9999()
    {
        for (int i = 0; i < 200; i++)
        {
            string manual = SaveNames.Generate(autosave: false), auto = SaveNames.Generate(autosave: true);
            // The pattern allows a lone 0 but no leading zeros, and up to four digits.
            Assert.Matches("^QX(0|[1-9][0-9]{0,3})$", manual);
            Assert.Matches("^Autosave(0|[1-9][0-9]{0,3})$", auto);
            // The pattern would let 9999 through, so the number is parsed after the prefix, 2
            // characters for QX and 8 for Autosave, and must be at most 9998.
            Assert.True(int.Parse(manual[2..], CultureInfo.InvariantCulture) < 9999 && int.Parse(auto[8..], CultureInfo.InvariantCulture) < 9999);
        }
    }
}
