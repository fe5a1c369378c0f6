namespace Vostrel.Stitch.UI;

/// <summary>One support message as the support window lists it: an answer of the operator.</summary>
public sealed class Message
{
    public int Id;
    public bool Read;
    public string Title = "";
    public string Body = "";
    public string Date = "";
}
