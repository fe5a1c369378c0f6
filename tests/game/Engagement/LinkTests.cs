/*
 * Follows links from text to reward: which texts parse as links, how a second start hands its link
 * to the running copy through an inbox in the data folder, and how an invite is paid out. The
 * parsing and inbox tests need only strings and folders. The last test runs two whole game sides
 * against the test backend, joins each to a promotion manager through Promos, and lets Pump run
 * their frames until the answers are in.
 */
using Vostrel.Engine.Settings;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Config;
using Vostrel.Stitch.Core.Account;
using Vostrel.Stitch.Core.Config;
using Vostrel.Stitch.Core.WorkFiles;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.Shell;
using Vostrel.Stitch.Tests.Backend;

namespace Vostrel.Stitch.Tests.Engagement;

public sealed class LinkTests() : ServiceTestBase("links-")
{
    private static readonly Uri Backend = new("http://127.0.0.1:5123/");

    /// <summary>
    /// The rows cover both forms, the game's own scheme and the backend's http address. Query order
    /// does not matter, an unknown parameter such as utm is ignored, and escapes are decoded, so
    /// a%2Db gives a-b.
    /// </summary>
    [Theory]
    [InlineData("vostrel-stitch://invite?type=invite&id=player-1", "invite", "player-1")]
    [InlineData("vostrel-stitch://link?type=promo&id=spring_sale", "promo", "spring_sale")]
    [InlineData("http://127.0.0.1:5123/invite?type=invite&id=abc", "invite", "abc")]
    [InlineData("http://127.0.0.1:5123/invite?id=abc&type=invite&utm=x", "invite", "abc")]
    [InlineData("vostrel-stitch://invite?type=invite&id=a%2Db", "invite", "a-b")]
    public void A_link_of_the_game_or_its_backend_is_taken(string text, string type, string id)
    {
        Assert.True(GameLink.TryParse(text, Backend, out var link, out var reason), reason);
        Assert.Equal((type, id), (link.Type, link.Id));
        // The second parse gets no backend address, so the text a link keeps must be readable by
        // itself, even when it came in as an address of the backend.
        Assert.True(GameLink.TryParse(link.Text, null, out var again, out _));
        Assert.Equal((type, id), (again.Type, again.Id));
    }

    /// <summary>
    /// The rows before the file address are near misses of an accepted link: port 9999 instead of
    /// 5123, https instead of http, a type that does not belong to its host, a missing or doubled
    /// id, a fragment, capitals in the type. Loosening one check in the parser should turn one of
    /// them into a failure.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/invite?type=invite&id=abc")]
    [InlineData("http://127.0.0.1:9999/invite?type=invite&id=abc")]
    [InlineData("https://127.0.0.1:5123/invite?type=invite&id=abc")]
    [InlineData("http://user@127.0.0.1:5123/invite?type=invite&id=abc")]
    [InlineData("http://127.0.0.1:5123/admin?type=invite&id=abc")]
    [InlineData("vostrel-stitch://shell?type=invite&id=abc")]
    [InlineData("vostrel-stitch://invite/extra?type=invite&id=abc")]
    [InlineData("vostrel-stitch://invite:80?type=invite&id=abc")]
    [InlineData("vostrel-stitch://invite?type=promo&id=abc")]
    [InlineData("vostrel-stitch://link?type=invite&id=abc")]
    [InlineData("vostrel-stitch://invite?type=invite")]
    [InlineData("vostrel-stitch://invite?type=invite&id=a;rm%20-rf")]
    [InlineData("vostrel-stitch://invite?type=invite&id=a&id=b")]
    [InlineData("vostrel-stitch://invite?type=INVITE&id=abc")]
    [InlineData("vostrel-stitch://invite?type=invite&id=abc#x")]
    [InlineData("vostrel-stitch://invite?type=invite&id=a b")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_else_is_refused(string text)
    {
        Assert.False(GameLink.TryParse(text, Backend, out _, out var reason));
        // A refusal must come with a reason; the acceptance tests pass that same text on as their
        // failure message.
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_link_left_by_a_second_start_is_taken_once_by_the_running_copy()
    {
        var data = Path.Combine(_folder, "inbox");

        Assert.True(LinkInbox.Deliver(data, "vostrel-stitch://invite?type=invite&id=first"));
        Assert.True(LinkInbox.Deliver(data, "vostrel-stitch://invite?type=invite&id=second"));

        // Links come out in the order they were delivered, and taking them empties the inbox,
        // which is why the second call finds nothing.
        Assert.Equal(["vostrel-stitch://invite?type=invite&id=first", "vostrel-stitch://invite?type=invite&id=second"], LinkInbox.Take(data));
        Assert.Empty(LinkInbox.Take(data));
    }

    [Fact]
    public void A_second_start_with_a_link_hands_it_to_the_running_copy_and_one_without_is_refused()
    {
        var data = Path.Combine(_folder, "held");
        // The hold lasts until the end of the test through the using declaration, so both later
        // starts find the data folder taken.
        using var running = GameStart.HoldOrHandOver(data, null, out var first);
        Assert.NotNull(running);
        var link = GameStart.LinkArgument(["--data", data, "--link", "vostrel-stitch://invite?type=invite&id=abc"]);

        Assert.Null(GameStart.HoldOrHandOver(data, link, out var handed));
        Assert.Null(GameStart.HoldOrHandOver(data, null, out var refused));

        // A null hold means this start must end, and the code tells how: 0 when its link was
        // handed over, the already running code when it had nothing to hand over.
        Assert.Equal((0, 0, GameStart.AlreadyRunningExitCode), (first, handed, refused));
        Assert.Equal([link!], LinkInbox.Take(data));
    }

    /// <summary>
    /// The rows are a switch without a value, an empty value, text that is no link, a foreign
    /// scheme, and a good link behind another switch. In all of them the result is null, as if no
    /// link had been given.
    /// </summary>
    [Theory]
    [InlineData("--link")]
    [InlineData("--link", "")]
    [InlineData("--link", "rm -rf /")]
    [InlineData("--link", "file:///etc/passwd")]
    [InlineData("--other", "vostrel-stitch://invite?type=invite&id=abc")]
    public void A_link_argument_that_is_no_link_is_left_out(params string[] args) => Assert.Null(GameStart.LinkArgument(args));

    [Fact]
    public void The_same_link_received_twice_is_listed_once()
    {
        var links = new DynamicLinkConfig("DynamicLinkConfig", ScriptableSaveOption.ConfigBackend, new ConfigSources()) { SaveAndLoad = false };
        var heard = 0;
        links.OnLinkReceived += _ => heard++;

        links.AddLink("vostrel-stitch://invite?type=invite&id=a");
        links.AddLink("vostrel-stitch://invite?type=invite&id=a");

        // The list holds the link once, yet the event was raised both times: a repeated link is
        // still reported to listeners, so they have to cope with repeats themselves.
        Assert.Equal(["vostrel-stitch://invite?type=invite&id=a"], links.ReceivedStrings);
        Assert.Equal(2, heard);
    }

    // The settings store belongs to the thread that opened it: after the starts, frames are run on this thread.
    private static void Pump(params GameSide[] games)
    {
        // The wait is a fixed 600 ms of real time and not a condition, because the test must also
        // show that something does not happen, such as a second payment, and there is nothing to
        // wait for in that case.
        var settle = DateTime.UtcNow.AddMilliseconds(600);
        while (DateTime.UtcNow < settle)
        {
            foreach (var game in games)
            {
                game.Loop.Frame();
            }
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Joins a promotion manager to a running game side: it shares that side's data folder, names
    /// its player as the maker of links and sends link use to its server connection. The reward for
    /// a new player is set to 40 coins here, and event names go to the given list.
    /// </summary>
    private PromoManager Promos(GameSide game, List<string> events) => new(new PromoManagerOptions
    {
        Files = new WorkFileStore(game.DataFolder),
        Settings = new SettingsStore(game.DataFolder),
        LinkConfig = new DynamicLinkConfig("DynamicLinkConfig", ScriptableSaveOption.ConfigBackend, new ConfigSources(), new InviteLinkSettings
        {
            inviteData = new InviteData { rewardsNewPlayer = [new Rewardpair(Wallet.CoinsKey, 40)] },
        })
        { SaveAndLoad = false },
        LinkBase = () => _service.Address,
        PlayerId = () => game.Users.myInfo.userId,
        UseLink = game.Server.UseLink,
        ShowRewardWindow = () => false,
        Analytics = (name, _, _) => events.Add(name),
    });

    [Fact]
    public async Task An_invite_link_made_by_one_player_pays_another_once_and_never_its_maker()
    {
        await using var inviter = new GameSide(_service.Address, Path.Combine(_folder, "inviter"));
        await inviter.StartAsync();
        await using var invited = new GameSide(_service.Address, Path.Combine(_folder, "invited"));
        await invited.StartAsync();
        List<string> inviterEvents = [], invitedEvents = [];
        var inviterPromos = Promos(inviter, inviterEvents);
        var invitedPromos = Promos(invited, invitedEvents);
        inviterPromos.GetFirstLink();
        invitedPromos.GetFirstLink();

        string? made = null;
        inviterPromos.CreateLink(GameLink.InviteType, "", link => made = link);
        Assert.StartsWith(_service.Address.AbsoluteUri + "invite?", made, StringComparison.Ordinal);
        // The made link is parsed like one from outside, and its id is the maker's user id; that
        // is what lets a player's own invite be recognised.
        Assert.True(GameLink.TryParse(made, _service.Address, out var link, out _));
        Assert.Equal(inviter.Users.myInfo.userId, link.Id);

        inviterPromos.CheckLink(link.Text);
        invitedPromos.CheckLink(link.Text);
        Pump(inviter, invited);
        // The same link again, after the first use has been answered, so this attempt meets an
        // invite already spent rather than one still under way.
        invitedPromos.CheckLink(link.Text);
        Pump(inviter, invited);

        // One reward of 40 on top of 100 makes 140; a second payment would make 180. The maker
        // stays at 100, having gained nothing from their own link.
        Assert.Equal(140, invited.Users.myInfo.currencies!.Coins);
        Assert.Equal(100, inviter.Users.myInfo.currencies!.Coins);
        Assert.Equal(["invite_used"], invitedEvents);
        Assert.Equal(["invite_sent"], inviterEvents);
        Assert.Contains("A player cannot use their own invite.", inviter.InfoField.Shown.Select(s => s.Text));
        Assert.Contains("An invite was used already.", invited.InfoField.Shown.Select(s => s.Text));
    }
}
