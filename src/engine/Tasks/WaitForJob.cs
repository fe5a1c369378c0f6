using Vostrel.Engine.Jobs;

namespace Vostrel.Engine.Tasks;

/// <summary>
/// Yielded by a step-wise task to resume on the first frame after a worker job has ended
/// (yielding the <see cref="Job"/> itself does the same). The task then reads the job's
/// results or its <see cref="Job.Exception"/>; a failed job does not fail the task.
/// </summary>
public sealed class WaitForJob
{
    public WaitForJob(Job job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Job = job;
    }

    public Job Job { get; }
}
