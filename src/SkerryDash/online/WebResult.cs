namespace SkerryDash.Online;

/// <summary>How a server request ended.</summary>
public enum WebStatus { success = 0, fail = 1, timeout = 2 }

/// <summary>
/// The outcome handed to a request's callback: the answer's body on success, the HTTP client's error text
/// on failure, "time_out" on a time-out.
/// </summary>
public readonly record struct WebResult(string results, WebStatus status);

/// <summary>The name of its one member is the "result" value of an answer that means success.</summary>
public enum WebResponseResult { complete = 0 }
