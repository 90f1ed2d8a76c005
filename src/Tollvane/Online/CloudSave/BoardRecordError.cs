namespace Tollvane.Online.CloudSave;

/// <summary>
/// What a board record error carries besides its code: the member that breaks the rule and the value found there.
/// The error stays an <see cref="InvalidDataException"/> whose message is the code, as its callers compare it; the
/// member and the value ride in its <see cref="Exception.Data"/>.
/// </summary>
public static class BoardRecordError
{
    private const string MemberKey = "Tollvane.BoardRecord.Member";
    private const string FoundKey = "Tollvane.BoardRecord.Found";

    // A found value is shown, not kept: a whole pending array written into the log helps nobody.
    private const int FoundLimit = 64;

    /// <summary>An error with <paramref name="code"/> as its message, at <paramref name="member"/>, where <paramref name="found"/> stood.</summary>
    public static InvalidDataException Create(string code, string member, string found)
    {
        var error = new InvalidDataException(code);
        error.Data[MemberKey] = member;
        error.Data[FoundKey] = found.Length <= FoundLimit ? found : string.Concat(found.AsSpan(0, FoundLimit), "…");
        return error;
    }

    /// <summary>Path of the offending member ("boxes.2-4", "pending[1].box"); empty for the record itself or an error made elsewhere.</summary>
    public static string Member(InvalidDataException error) => error.Data[MemberKey] as string ?? "";

    /// <summary>The value found as JSON text ("7", "3.0", "\"3\""), "missing" when absent, or what was counted; empty when not carried.</summary>
    public static string Found(InvalidDataException error) => error.Data[FoundKey] as string ?? "";

    /// <summary>"BOARD_BOX boxes.2-4=7": the code, then where and what; the code alone when the error carries neither.</summary>
    public static string Describe(InvalidDataException error)
    {
        string member = Member(error);
        string found = Found(error);
        return (member.Length, found.Length) switch
        {
            (0, 0) => error.Message,
            (0, _) => error.Message + " " + found,
            _ => error.Message + " " + member + "=" + found,
        };
    }
}
