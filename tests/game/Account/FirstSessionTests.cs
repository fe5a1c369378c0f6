using Vostrel.Stitch.Account;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Account;

[Collection(BackendCollection.Name)]
public sealed class FirstSessionTests
{
    [Fact]
    public void A_new_player_marked_before_the_account_starts_is_logged_once_it_starts()
    {
        var log = new RecordingLog();
        var account = new UserManager(log);
        try
        {
            // On a first run the login answer (backend module, first group) comes before the account's Init (second group).
            UserManager.FirstSession = true;
            account.Init();
            UserManager.FirstSession = true;

            Assert.Equal(2, log.Entries.Count(e => e.Message == "first session changed: True"));
        }
        finally
        {
            UserManager.FirstSession = false;
            account.Disable();
        }
    }
}
