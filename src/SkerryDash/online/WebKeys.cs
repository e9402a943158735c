/*
 * These strings are the exact text exchanged with the server, so changing a value changes the
 * protocol, while renaming a field affects only the C# callers. They are static readonly rather
 * than const, so they are read at run time and cannot serve as case labels or attribute arguments.
 */
namespace SkerryDash.Online;

/// <summary>The vocabulary shared with the makers' server: form fields, answer members and values, result codes.</summary>
public static class WebKeys
{
    public static readonly string url_userBan = "userBan";
    /// <summary>
    /// Holds the same text as _gameID below, and the two names differ only in the case of the last
    /// letter. Change both together, and do not add both to one dictionary: the second Add would
    /// throw on the duplicate key.
    /// </summary>
    public static readonly string _gameId = "gameID";
    public static readonly string _gameName = "gameName";
    public static readonly string _userID = "userID";
    public static readonly string _userName = "userName";
    public static readonly string _timestamp = "timestamp";
    public static readonly string _platform = "platform";
    public static readonly string _version = "version";
    public static readonly string _updateCheck = "updateCheck";
    public static readonly string _key = "key";
    public static readonly string _loginKey = "loginKey";
    public static readonly string _item = "item";
    public static readonly string _amount = "amount";
    /// <summary>
    /// The text differs from the field name here, so use the field rather than retyping its name as
    /// a string.
    /// </summary>
    public static readonly string _facebookID = "facebookUserID";
    public static readonly string _result = "result";
    public static readonly string _post = "post";
    public static readonly string _gameID = "gameID";
    public static readonly string _status = "status";
    public static readonly string _gameIDChanged = "gameIDChanged";
    public static readonly string _isBan = "isBan";
    public static readonly string _complete = "complete";
    public static readonly string _fail = "fail";
    public static readonly string _duplication = "duplication";
    public static readonly string _notSupportedUserName = "notSupportedUserName";
    public static readonly string _exist = "exist";
    public static readonly string _notExist = "notExist";
    public static readonly string _backUp = "backup";
    public static readonly string _auto = "auto";
    public static readonly string _manual = "manual";
    public static readonly string _rank = "rank";
    public static readonly string _score = "score";
    /// <summary>
    /// All lower case, unlike "userName" in _userName. An ordinary string comparison or dictionary
    /// lookup treats them as different keys, so they are not interchangeable.
    /// </summary>
    public static readonly string _rank_userName = "username";
    public static readonly string _leaderboard = "leaderboard";
    public static readonly string _totalUsers = "totalUsers";
    public static readonly string _resultCode = "resultCode";
    /// <summary>
    /// The codes are text with gaps in their numbering, so compare them as whole strings, not as
    /// numbers or ranges.
    /// </summary>
    public static readonly string _RC0001 = "RC0001";
    public static readonly string _RC0005 = "RC0005";
    public static readonly string _RC0006 = "RC0006";
    public static readonly string _RC0008 = "RC0008";
    public static readonly string _RC0010 = "RC0010";
    public static readonly string _RC0011 = "RC0011";
    public static readonly string _RC0012 = "RC0012";
    public static readonly string _RC0014 = "RC0014";
    public static readonly string _RC0015 = "RC0015";
    public static readonly string _RC0017 = "RC0017";
}
