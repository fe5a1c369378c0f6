namespace Vostrel.Stitch.Server.Storage;

/// <summary>A support message as stored; <see cref="Answer"/> is null until the operator answers.</summary>
public sealed record SupportRecord(
    string MessageId, string PlayerId, string Body, string Email, string? UploadId, string Segment, long CreatedAt, string? Answer, long? AnsweredAt);
