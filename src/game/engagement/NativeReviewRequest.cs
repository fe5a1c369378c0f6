namespace Vostrel.Stitch.Engagement;

/// <summary>The system's in-app review request; the desktop has none, so players rate on the project's page.</summary>
public static class NativeReviewRequest
{
    public static void RequestReview()
    {
    }
}
