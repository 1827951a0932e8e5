/*
 * Checks the command text that ProgramInvocation.Describe builds for hints; every input is a
 * parameter, so a row can describe a machine other than the one running the tests.
 */
using Ostrel.Desktop;

namespace Ostrel.Desktop.Tests;

public sealed class ProgramInvocationTests
{
    /// <summary>
    /// Under dotnet the dll is named, relative when it lies below the working folder and quoted
    /// when its path holds a space. The program's own executable gives its bare name if its folder
    /// is in PATH, ./ostrel if it is in the working folder, and its full path otherwise.
    /// </summary>
    public static TheoryData<string?, string?, string, string?, string> Cases => new()
    {
        // process, first argument, working folder, PATH, what a hint tells the user to type
        { "/usr/share/dotnet/dotnet", "/home/ann/ostrel/bin/ostrel.dll", "/home/ann/ostrel", "/usr/bin", "dotnet bin/ostrel.dll" },
        { "/usr/share/dotnet/dotnet", "/opt/ostrel/ostrel.dll", "/home/ann", "/usr/bin", "dotnet /opt/ostrel/ostrel.dll" },
        { "/usr/share/dotnet/dotnet", "/home/ann/my games/ostrel.dll", "/home/ann", "/usr/bin", "dotnet \"my games/ostrel.dll\"" },
        { "/opt/ostrel/ostrel", "/opt/ostrel/ostrel.dll", "/home/ann", "/usr/bin:/opt/ostrel", "ostrel" },
        { "/home/ann/ostrel/ostrel", "/home/ann/ostrel/ostrel.dll", "/home/ann/ostrel", "/usr/bin", "./ostrel" },
        { "/opt/ostrel/ostrel", "/opt/ostrel/ostrel.dll", "/home/ann", "/usr/bin", "/opt/ostrel/ostrel" },
        { null, null, "/home/ann", null, "ostrel" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hints_name_the_program_as_the_user_ran_it(string? process, string? entry, string workingFolder, string? path, string expected)
    {
        Assert.Equal(expected, ProgramInvocation.Describe(process, entry, workingFolder, path));
    }
}
