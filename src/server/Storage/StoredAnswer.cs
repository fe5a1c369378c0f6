namespace Vostrel.Stitch.Server.Storage;

/// <summary>The first answer given to a request id, kept so that a replay gets it again.</summary>
public sealed record StoredAnswer(string EventKey, string RequestHash, string AnswerJson);
