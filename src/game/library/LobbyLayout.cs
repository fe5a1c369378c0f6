/*
 * Builds the lobby's object trees in code and wires their parts into the views that run them.
 * BuildLobby registers the templates, builds the root while it is inactive, fills two sections and
 * two bars, and wakes the whole at the end. The template builders return objects without a parent
 * and store pictures, labels and buttons in fields of the card's or page's view, which later fills
 * them. Catalogue pages come from a template, while the pages of "My works" are built here
 * directly. Helpers such as AddPlacer, CentreContent and BuildTabButton are shared, so a change to
 * one reaches several screens.
 */
using System.Numerics;
using Vostrel.Engine.Rendering;
using Vostrel.Engine.Scene;
using Vostrel.Engine.UI;
using Vostrel.Stitch.Engagement;
using Vostrel.Stitch.UI;

namespace Vostrel.Stitch.Library;

/// <summary>
/// The lobby's templates ("Lobby/TabButton", "Lobby/CategoryPage", "Album", "Lobby/Pattern",
/// "Lobby/InsideAlbum", "Lobby/AlbumBuyConfirm") and the lobby screen itself, built in code.
/// Sizes are canvas units of the portrait reference layout (1080 × 1920).
/// </summary>
public static partial class LobbyLayout
{
    public const string TabButtonTemplate = "Lobby/TabButton";
    public const string CategoryPageTemplate = "Lobby/CategoryPage";
    public const string AlbumTemplate = "Album";
    public const string PatternTemplate = "Lobby/Pattern";

    public const float TopBarHeight = 170;
    public const float BottomBarHeight = 150;
    public const float TabRowHeight = 120;
    public const float AlbumRatio = 1.3f;

    /// <summary>The share of an album card's height below its cover: name, count, price and the advert offer.</summary>
    public const float InfoShare = 0.38f;

    /// <summary>The widest the lobby's content grows on a wide window, canvas units; it stays centred beyond.</summary>
    public const float ContentMaxWidth = 2200;

    public const string PickPatternText = "Pick a pattern to stitch";

    /// <summary>The height of the header inside an album: its cover, its count and its unlock part.</summary>
    public const float AlbumHeaderHeight = 440;

    /// <summary>
    /// Stores a builder under each name; nothing is built at this point. BuildLobby calls it on
    /// each run, so the same names are registered again when a second lobby is built.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(TabButtonTemplate, BuildTabButton);
        // Wrapped in a lambda because the page builder needs a content type. Pages made from this
        // template are therefore catalogue pages, without a lobby reference.
        Templates.Register(CategoryPageTemplate, () => BuildPage(ContentType.Category));
        Templates.Register(AlbumTemplate, BuildAlbumCard);
        Templates.Register(CategoryView.NativeAdTemplate, BuildNativeAdCard);
        Templates.Register(PatternTemplate, BuildPatternCard);
        Templates.Register(LobbyTabView.InsideAlbumTemplate, BuildInsideAlbum);
        Templates.Register(LobbyTabView.AlbumBuyConfirmTemplate, BuildAlbumBuyConfirm);
    }

    /// <summary>Builds the lobby under the parent; the caller's services go on its root.</summary>
    public static LobbyTabView BuildLobby(SceneObject parent, Action<LobbyServices> configure)
    {
        // Comes first so that the builders are known before the root wakes and a view can ask for
        // a template by name.
        RegisterTemplates();
        var root = parent.AddChild("Lobby");
        root.Rect.Stretch();
        // Built inactive so that every view finds its services when it wakes.
        root.SetActive(false);
        // The services are added and configured before any child exists, so the callback can set
        // up services but can't look for views under the root. Icons and views that search for
        // LobbyServices then find it filled in.
        var services = root.AddComponent<LobbyServices>();
        configure(services);
        ThemedColor.Paint(root.AddComponent<Image>(), LobbyColors.Background);
        // Created before the sections because the import page and both bars bind their click
        // handlers to it.
        var lobby = root.AddComponent<LobbyTabView>();

        var main = root.AddChild("Main");
        // The insets run left, bottom, right, top. The content leaves 150 units free below and 170
        // above, just the heights of the two bars.
        main.Rect.Stretch(0, BottomBarHeight, 0, TopBarHeight);
        main.AddComponent<CentredColumn>().MaxWidth = ContentMaxWidth;
        lobby._objMain = main;

        var catalogue = BuildSection(main, "Catalogue", out var catalogueTabs);
        // No pages are added for the catalogue here. Its TabManager carries only the template
        // names and containers, and CategoryTabView receives it in that state.
        catalogue.AddComponent<CategoryTabView>().tabManager = catalogueTabs;

        var works = BuildSection(main, "MyWorks", out var worksTabs);
        // Runs parallel to the types array below: entry i names the page and labels the tab of
        // type i. Add, remove or move entries in both arrays together.
        var pageNames = new[] { "My albums", "In progress", "Completed", "My photos" };
        var types = new[] { ContentType.MyAlbums, ContentType.InProgress, ContentType.Completed, ContentType.Imported };
        for (var i = 0; i < types.Length; i++)
        {
            var page = BuildPage(types[i], lobby);
            // The object name is the tab's label without its spaces, so "My albums" gives
            // "Myalbums". Code that finds a page by name has to use that form.
            page.Name = pageNames[i].Replace(" ", "", StringComparison.Ordinal);
            page.SetParent(worksTabs.tabsGOsParent);
            // All anchors meet in the strip's lower left corner, so the page takes no size from
            // its parent and has to be given one.
            page.Rect.AnchorMin = Vector2.Zero;
            page.Rect.AnchorMax = Vector2.Zero;
            page.Rect.Pivot = Vector2.Zero;
            // The page and its tab are appended in the same pass, which keeps tabsGOs and
            // tabsButtons in step: index i in one belongs to index i in the other.
            worksTabs.tabsGOs.Add(page);
            var button = BuildTabButton();
            button.SetParent(worksTabs.tabsButtonsParent);
            var tab = button.GetComponent<Tab>()!;
            // BuildTabButton sets this label on every tab it makes, which is what the
            // null-forgiving operator relies on.
            tab.buttonNameTxt!.Content = pageNames[i];
            worksTabs.tabsButtons.Add(tab);
        }
        works.AddComponent<MyWorkTabView>().tabManager = worksTabs;
        works.AddComponent<PageSizer>().Tabs = worksTabs;
        catalogue.AddComponent<PageSizer>().Tabs = catalogueTabs;

        BuildTopBar(root, lobby, services);
        var openers = BuildBottomBar(root, lobby, catalogue, works);
        // Done once both bars hold all their controls. The names must match those given in
        // BuildTopBar and BuildBottomBar, since the result of Find is used without a null check.
        foreach (var bar in new[] { "TopBar", "BottomBar" })
        {
            CentreContent(root.Find(bar)!);
        }
        // The openers come back in the order of the sections array in BuildBottomBar, so entry 0
        // is the catalogue. Reordering that array changes the first tab too.
        lobby.FirstTab = openers[0];
        lobby.CelebrationFactory = UnlockCelebration.Build;
        // Woken last, when services, tab lists, openers and the celebration factory are all in
        // place. A field set after this line would come too late for code that runs on waking.
        root.SetActive(true);
        return lobby;
    }

    /// <summary>
    /// Moves a full-width bar's controls into a centred column as wide as the content below, so on a
    /// wide window they stay over the cards instead of at the window's edges.
    /// </summary>
    private static void CentreContent(SceneObject bar)
    {
        // A copy is needed because SetParent takes controls out of the bar's children while the
        // loop runs. It is also taken before the column is added, otherwise the column would be
        // moved into itself.
        var controls = bar.Children.ToList();
        var column = bar.AddChild("Content");
        // The controls keep their own anchors but now measure from the column. In a bar 3000 wide
        // the column is 2200 and starts at 400, so a button placed at 30 lands at 430.
        column.Rect.Stretch();
        column.AddComponent<CentredColumn>().MaxWidth = ContentMaxWidth;
        foreach (var control in controls)
        {
            control.SetParent(column);
        }
    }

    /// <summary>
    /// Makes a hidden section with a scrolling tab row on top and a masked pager below. The
    /// TabManager handed out has its containers and scrollers set but no tabs or pages; the caller
    /// supplies those or the view that handles them.
    /// </summary>
    private static SceneObject BuildSection(SceneObject main, string name, out TabManager tabs)
    {
        var section = Ui.Panel(main, name);
        // Both sections start hidden. Each becomes the ObjTab of one opener in the bottom bar.
        section.SetActive(false);
        tabs = section.AddComponent<TabManager>();
        tabs.ButtonTemplate = TabButtonTemplate;
        tabs.PageTemplate = CategoryPageTemplate;

        var row = Ui.Panel(section, "Tabs", LobbyColors.Bar);
        Ui.TopStrip(row, 0, TabRowHeight);
        var rowScroll = row.AddComponent<ScrollView>();
        // The row moves sideways only, and the clamped movement stops it at its ends.
        rowScroll.Vertical = false;
        rowScroll.MovementType = MovementType.Clamped;
        row.AddComponent<Mask>();
        var buttons = row.AddChild("Buttons");
        // The anchors span the row's height but meet at the left edge, so the width starts at 0
        // and has to come from the layout group's FitContent. With the pivot on the left, the
        // group grows to the right.
        buttons.Rect.AnchorMin = new Vector2(0, 0);
        buttons.Rect.AnchorMax = new Vector2(0, 1);
        buttons.Rect.Pivot = new Vector2(0, 0.5f);
        buttons.Rect.SizeDelta = new Vector2(0, 0);
        var layout = buttons.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.Padding = new Padding(20, 20, 14, 14);
        layout.ControlCrossSize = true;
        layout.FitContent = true;
        layout.ChildAlignment = TextAlignment.MiddleLeft;
        var centred = buttons.AddComponent<CentredRow>();
        centred.Layout = layout;
        centred.View = row.Rect;
        // Read after the padding has been set above; taken earlier, it would hand CentredRow the
        // default padding instead.
        centred.BasePadding = layout.Padding;
        rowScroll.Content = buttons.Rect;
        tabs._scroll = rowScroll;
        tabs.tabsButtonsParent = buttons;

        var pager = Ui.Panel(section, "Pager", new(0, 0, 0, 0));
        // Fills what the tab row leaves. On the 1920 high reference layout the content area is
        // 1920 - 170 - 150 = 1600, so the pager is 1480 high.
        pager.Rect.Stretch(0, 0, 0, TabRowHeight);
        pager.AddComponent<Mask>();
        var strip = pager.AddChild("Strip");
        strip.Rect.Stretch();
        var scroller = pager.AddComponent<PageScroller>();
        // The scroller gets the fixed pager as its container and the strip as its elements. Pages
        // are parented to the strip, so they move with it, and the pager's mask clips those
        // outside.
        scroller._transformContainer = pager.Rect;
        scroller._transformElements = strip.Rect;
        tabs._pageScroller = scroller;
        tabs.tabsGOsParent = strip;
        return section;
    }

    private static void BuildTopBar(SceneObject root, LobbyTabView lobby, LobbyServices services)
    {
        var bar = Ui.Panel(root, "TopBar", LobbyColors.Bar);
        Ui.TopStrip(bar, 0, TopBarHeight);
        // Between the help and settings buttons and the coin video and the coins on the right.
        var title = Ui.Label(bar, "Title", "", 64, TextAlignment.MiddleLeft, true);
        // The left inset clears the settings button, which ends at 165 + 120 = 285. The right one
        // clears the coins, which reach 30 + 330 = 360 inwards. At a width of 1080 the title has
        // 1080 - 310 - 550 = 220 units.
        title.SceneObject.Rect.Stretch(310, 10, 550, 10);
        lobby._txtTitle = title;

        var help = Ui.Button(bar, "Help", "?", LobbyColors.AccentSoft, LobbyColors.Accent, 72, lobby.OpenTutorial);
        // The arguments are anchor, size, offset and pivot. Anchored and pivoted at the left
        // middle, the button covers 30 to 150, and the settings button follows at 165 after a gap
        // of 15.
        Ui.Place(help.SceneObject, new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(30, 0), new Vector2(0, 0.5f));
        var helpImage = help.GetComponent<Image>()!;
        Widgets.Round(helpImage, Radius.Full);
        // Uses the text that Ui.Button has just made as the glyph, so "?" stays visible until a
        // drawn icon replaces it.
        BarIcon(help, "help");

        var settings = Ui.Button(bar, "Settings", "⚙", LobbyColors.AccentSoft, LobbyColors.Accent, 72, SettingsLayout.Open);
        Ui.Place(settings.SceneObject, new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(165, 0), new Vector2(0, 0.5f));
        Widgets.Round(settings.GetComponent<Image>()!, Radius.Full);
        BarIcon(settings, "settings");

        var coins = bar.AddChild("Coins");
        Ui.Place(coins, new Vector2(1, 0.5f), new Vector2(330, 110), new Vector2(-30, 0), new Vector2(1, 0.5f));
        var pill = coins.AddComponent<Image>();
        ThemedColor.Paint(pill, LobbyColors.Background);
        var coinIcon = Ui.Picture(coins, "Icon", LobbyArt.Coin);
        Ui.Place(coinIcon.SceneObject, new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(16, 0), new Vector2(0, 0.5f));
        var amount = Ui.Label(coins, "Amount", "0", 56, TextAlignment.MiddleRight, true);
        // The inset of 100 keeps the amount off the coin, which ends at 16 + 80 = 96.
        amount.SceneObject.Rect.Stretch(100, 0, 24, 0);
        coins.AddComponent<CoinsLabel>().Label = amount;
        _ = services;
    }

    // The bar's round buttons: the drawn icon in the glyph's colour.
    private static void BarIcon(Button button, string icon) =>
        LobbyIcon.Add(button.SceneObject, icon, button.SceneObject.GetComponentInChildren<Text>(includeInactive: true), LobbyColors.Accent, 64);

    /// <summary>
    /// Makes one button per section and returns the openers in the same order, which BuildLobby
    /// relies on when it picks the first tab.
    /// </summary>
    private static List<LobbyTabOpener> BuildBottomBar(SceneObject root, LobbyTabView lobby, SceneObject catalogue, SceneObject works)
    {
        var bar = Ui.Panel(root, "BottomBar", LobbyColors.Bar);
        Ui.BottomStrip(bar, 0, BottomBarHeight);
        var openers = new List<LobbyTabOpener>();
        (string Name, string Title, SceneObject Section)[] sections = [("CatalogueButton", "Catalogue", catalogue), ("MyWorksButton", "My works", works)];
        for (var i = 0; i < sections.Length; i++)
        {
            var (name, titleText, section) = sections[i];
            var button = Ui.Button(bar, name, titleText, LobbyColors.Bar, LobbyColors.Ink, 52);
            // Each button takes half of the bar: 0 to 0.5, then 0.5 to 1. The factor is fixed for
            // two sections; a third would start at 1, outside the bar, so the factor has to follow
            // the number of entries.
            Ui.Fraction(button.SceneObject, new Vector2(i * 0.5f, 0), new Vector2((i + 1) * 0.5f, 1), 14);
            var opener = button.SceneObject.AddComponent<LobbyTabOpener>();
            opener.Title = titleText;
            opener.ObjTab = section;
            opener.GraphicButton = button.GetComponent<Image>();
            opener.ColorButtonActive = LobbyColors.AccentSoft;
            opener.ColorButtonInactive = LobbyColors.Bar;
            // The variable belongs to this pass of the loop, so each click opens its own section
            // and not the last one built.
            var captured = opener;
            button.Clicked += () => lobby.OpenTab(captured);
            openers.Add(opener);
        }
        return openers;
    }

    /// <summary>
    /// Serves both as the builder of the tab template and as a direct call for "My works", so a
    /// change here alters the tabs of both sections. The caller sets the label's text and the
    /// parent.
    /// </summary>
    private static SceneObject BuildTabButton()
    {
        var obj = new SceneObject("TabButton");
        obj.Rect.SizeDelta = new Vector2(300, 90);
        // The row's layout group takes the width from here, while its ControlCrossSize sets the
        // height; the 90 above is only a starting size.
        obj.AddComponent<LayoutElement>().PreferredWidth = 300;
        var image = obj.AddComponent<Image>();
        ThemedColor.Paint(image, LobbyColors.Background);
        var button = obj.AddComponent<Button>();
        button.DisabledColor = Colors.White;
        var label = Ui.Label(obj, "Label", "", 44, TextAlignment.MiddleCenter, true);
        label.SceneObject.Rect.Stretch(12, 0, 12, 0);
        var tab = obj.AddComponent<Tab>();
        tab.btn = button;
        tab.buttonNameTxt = label;
        tab.background = image;
        // A selected tab has white text on the accent colour, a deselected one ink on the
        // background colour. The image is painted in the deselected colour from the start, so a
        // tab looks unselected until Tab changes it.
        tab.selectedColor = Colors.White;
        tab.deselectedColor = LobbyColors.Ink;
        tab.selectedBackground = LobbyColors.Accent;
        tab.deselectedBackground = LobbyColors.Background;
        return obj;
    }

    /// <summary>A page: a vertical scroll view holding an album list and a pattern layout, one shown at a time.</summary>
    private static SceneObject BuildPage(ContentType type) => BuildPage(type, null);

    /// <summary>
    /// Builds a page of any type. The lobby is used only by the import button's click, so the other
    /// types, and the template, can pass null; with null that click does nothing.
    /// </summary>
    private static SceneObject BuildPage(ContentType type, LobbyTabView? lobby)
    {
        var page = new SceneObject("Page");
        page.Rect.AnchorMin = Vector2.Zero;
        page.Rect.AnchorMax = Vector2.Zero;
        page.Rect.Pivot = Vector2.Zero;
        // ImportListView is also a CategoryView, so the set-up below serves both, and the type
        // test further down adds the import button only where it belongs.
        CategoryView view = type == ContentType.Imported ? page.AddComponent<ImportListView>() : page.AddComponent<CategoryView>();
        view._contentType = type;
        view.AlbumCardRatio = AlbumRatio;
        view.ShowNativeAds = type == ContentType.Category;

        var scroll = Ui.Panel(page, "Scroll", new(0, 0, 0, 0));
        scroll.AddComponent<Mask>();
        var scrollView = scroll.AddComponent<ScrollView>();
        scrollView.Horizontal = false;
        scrollView.ScrollSensitivity = 120;
        scroll.AddComponent<DragResender>();
        view._scrollRect = scrollView;

        // The two lists share one scroll view: albums in 2 or 4 columns, patterns in 2 or 5. Both
        // are bound to it in AddPlacer and hidden just below, which leaves it to the view to show
        // one.
        view.categoryListView = AddPlacer(scroll, "Albums", AlbumTemplate, 2, 4, scrollView);
        view.categoryListView.MinElementWidth = 440;
        view.singleAlbumplacer = AddPlacer(scroll, "Patterns", PatternTemplate, 2, 5, scrollView);
        view.singleAlbumplacer.MinElementWidth = 300;
        view.categoryListView.SceneObject.SetActive(false);
        view.singleAlbumplacer.SceneObject.SetActive(false);

        if (view is ImportListView import)
        {
            // The button is a child of the pattern list, so it is shown, hidden and scrolled along
            // with the patterns.
            var button = Ui.Button(view.singleAlbumplacer.SceneObject, "ImportButton", "+ Photo", LobbyColors.AccentSoft, LobbyColors.Accent, 56,
                () => lobby?.ImportNewPattern());
            import._transformImportButton = button.Rect;
            // With the drawn plus the card reads "Photo" under it.
            var word = Ui.Label(button.SceneObject, "Word", "Photo", 56, TextAlignment.MiddleCenter, true, LobbyColors.Accent);
            // The word takes the band from 10% to 40% of the height, which leaves the space above
            // it to the plus, centred at 62%.
            Ui.Fraction(word.SceneObject, new Vector2(0, 0.1f), new Vector2(1, 0.4f));
            // The word added above is a Text under the same button, so this lookup depends on the
            // button's own label being found first.
            var plus = LobbyIcon.Add(button.SceneObject, "plus", button.SceneObject.GetComponentInChildren<Text>(includeInactive: true), LobbyColors.Accent, 110);
            plus.Icon!.SceneObject.Rect.Place(new Vector2(0.5f, 0.62f), new Vector2(110, 110), Vector2.Zero);
            // Assigning Shown hides the word for now, because the page has no lobby yet and the
            // icon is not filled in. Otherwise "Photo" would show together with the "+ Photo"
            // glyph.
            plus.Shown = word.SceneObject;
        }
        // In progress, completed and imported pages take their hint from EmptyText, which returns
        // an empty string for imported ones. The other branch gives "My albums" its own sentence
        // and catalogue pages an empty string.
        if (type != ContentType.Category && type != ContentType.MyAlbums)
        {
            var empty = Ui.Label(page, "Empty", EmptyText(type), 44, TextAlignment.MiddleCenter, false, LobbyColors.Muted);
            empty.SceneObject.Rect.Stretch(60, 0, 60, 0);
            page.AddComponent<EmptyPageHint>().Setup(view, empty.SceneObject);
        }
        else
        {
            var empty = Ui.Label(page, "Empty", type == ContentType.MyAlbums ? "Albums you unlock appear here" : "", 44, TextAlignment.MiddleCenter, false, LobbyColors.Muted);
            empty.SceneObject.Rect.Stretch(60, 0, 60, 0);
            page.AddComponent<EmptyPageHint>().Setup(view, empty.SceneObject);
        }
        return page;
    }

    private static string EmptyText(ContentType type) => type switch
    {
        ContentType.InProgress => "Patterns you have started appear here",
        ContentType.Completed => "Finished patterns appear here",
        _ => "",
    };

    /// <summary>
    /// Adds a list to a scroll view and returns its placer. Pages and the inside of an album share
    /// it, so spacing, padding and the centring of a short last row are the same in each pattern
    /// list; the caller sets the least element width.
    /// </summary>
    private static PlacerVertical AddPlacer(SceneObject scroll, string name, string template, int columns, int wideColumns, ScrollView scrollView)
    {
        var content = scroll.AddChild(name);
        // Anchored along the top edge at full width, with the pivot in the upper left corner, so
        // the list hangs from the top and grows downwards. Its own height starts at 0.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.SizeDelta = new Vector2(0, 0);
        content.Rect.AnchoredPosition = Vector2.Zero;
        var placer = content.AddComponent<PlacerVertical>();
        placer.ElementTemplate = template;
        placer._elementsInRow = columns;
        placer._elementsInRowTablet = wideColumns;
        placer.spacing = new Vector2(30, 30);
        placer.padding = new Padding(30, 30, 30, 30);
        // Sizes refer to the scroll area and not to the list itself, whose height is still 0 here.
        placer._sizeReference = scroll.Rect;
        placer.CentreShortRow = true;
        // Bound last, so the placer meets the scroll view with its template, columns and spacing
        // already set.
        placer.Bind(scrollView);
        return placer;
    }

    private static SceneObject BuildAlbumCard()
    {
        var card = new SceneObject("Album");
        var bg = card.AddComponent<Image>();
        ThemedColor.Paint(bg, LobbyColors.Card);
        Widgets.Round(bg, Radius.Large);
        var button = card.AddComponent<Button>();
        var view = card.AddComponent<AlbumView>();
        view._button = button;

        // The info part takes the lower 38% of the card and the cover the rest. The fractions used
        // below are shares of that info part and not of the whole card.
        var (coverArea, info) = CardParts(card);
        view._cover = Ui.Picture(coverArea, "Cover", null);
        view._cover.PreserveAspect = true;
        var hidden = Ui.Panel(coverArea, "HiddenCover", LobbyColors.Hidden, false);
        Ui.Label(hidden, "Mark", "?", 160, TextAlignment.MiddleCenter, true, Colors.White);
        view._hiddenCover = hidden;

        view._objNewIcon = Badge(card, "New", "NEW", LobbyColors.Green, 0);
        view._objHotIcon = Badge(card, "Hot", "HOT", LobbyColors.Orange, 1);
        view._objSaleIcon = Badge(card, "Sale", "SALE", LobbyColors.Red, 2);

        view._name = Ui.Label(info, "Name", "", 44, TextAlignment.MiddleLeft, true);
        Shrinks(view._name, wrap: true);
        // The info part is cut into three bands: the name from 0.6 to 1, count and price from 0.32
        // to 0.6, and the advert offer below 0.32. Moving one border means moving its neighbour
        // too.
        Ui.Fraction(view._name.SceneObject, new Vector2(0, 0.6f), new Vector2(1, 1));
        view._count = Ui.Label(info, "Count", "", 34, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        Ui.Fraction(view._count.SceneObject, new Vector2(0, 0.32f), new Vector2(0.55f, 0.6f));

        var price = info.AddChild("Price");
        Ui.Fraction(price, new Vector2(0.5f, 0.32f), new Vector2(1, 0.6f));
        var coin = Ui.Picture(price, "Coin", LobbyArt.Coin);
        // The price group is laid out from the right edge: the coin covers 0 to 52, the value 60
        // to 180 and the old price 184 to 274. Widening one part pushes into the next unless its
        // offset moves as well.
        Ui.Place(coin.SceneObject, new Vector2(1, 0.5f), new Vector2(52, 52), new Vector2(0, 0), new Vector2(1, 0.5f));
        view._price = Ui.Label(price, "Value", "", 44, TextAlignment.MiddleRight, true);
        Ui.Place(view._price.SceneObject, new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(-60, 0), new Vector2(1, 0.5f));
        view._oldPrice = Ui.Label(price, "Old", "", 32, TextAlignment.MiddleRight, false, LobbyColors.Muted);
        Ui.Place(view._oldPrice.SceneObject, new Vector2(1, 0.5f), new Vector2(90, 50), new Vector2(-184, 0), new Vector2(1, 0.5f));
        var strike = Ui.Panel(view._oldPrice.SceneObject, "Strike", LobbyColors.Muted, false);
        strike.Rect.AnchorMin = new Vector2(0.1f, 0.5f);
        strike.Rect.AnchorMax = new Vector2(1, 0.5f);
        strike.Rect.OffsetMin = new Vector2(0, -2);
        strike.Rect.OffsetMax = new Vector2(0, 2);
        view._priceGroup = price;

        // The offer's Timer is not copied to the view, because AdsOffer has already given it to
        // the AdsButton.
        var offer = AdsOffer(info, 32);
        Ui.Fraction(offer.Group, new Vector2(0, 0), new Vector2(1, 0.32f));
        view._adsGroup = offer.Group;
        view._adsButton = offer.Button;
        view._adsProgress = offer.Fill;
        view._adsText = offer.Progress;
        view._adsCaption = offer.Caption;
        return card;
    }

    private static SceneObject Badge(SceneObject card, string name, string text, Vostrel.Engine.Pictures.Color32 color, int slot)
    {
        var badge = Ui.Panel(card, name, color, false);
        Widgets.Round(badge.GetComponent<Image>()!, Radius.Small);
        // Slots are 70 apart for a height of 60: slot 0 sits 30 below the top, slot 1 at 100 and
        // slot 2 at 170. The place is fixed per badge, so hiding one leaves a gap and the others
        // don't move up.
        Ui.Place(badge, new Vector2(0, 1), new Vector2(140, 60), new Vector2(0, -30 - (slot * 70)), new Vector2(0, 1));
        Ui.Label(badge, "Label", text, 36, TextAlignment.MiddleCenter, true, Colors.White);
        return badge;
    }

    private static SceneObject BuildPatternCard()
    {
        var card = new SceneObject("Pattern");
        var background = card.AddComponent<Image>();
        ThemedColor.Paint(background, LobbyColors.Card);
        Widgets.Round(background, Radius.Medium);
        var button = card.AddComponent<Button>();
        var view = card.AddComponent<PatternView>();
        view._button = button;

        var frame = Ui.Panel(card, "Frame", LobbyColors.CardBackdrop, false);
        frame.Rect.Stretch(14, 14, 14, 14);
        view._imgPreview = Ui.Picture(frame, "Preview", null);
        view._imgPreview.PreserveAspect = true;
        // Preview and progress fill the same frame and both keep their aspect, so two pictures of
        // equal proportions cover each other exactly.
        view._imgProgress = Ui.Picture(frame, "Progress", null);
        view._imgProgress.PreserveAspect = true;
        // Shown in the muted colour by tinting the white stitch picture, which LobbyArt draws once
        // and then shares between the cards.
        var loading = Ui.Picture(frame, "Loading", LobbyArt.Stitch, LobbyColors.Muted);
        Ui.Place(loading.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(90, 90), Vector2.Zero);
        view._loading = loading.SceneObject;
        var hidden = Ui.Picture(frame, "Hidden", null, LobbyColors.Hidden);
        Ui.Label(hidden.SceneObject, "Mark", "?", 120, TextAlignment.MiddleCenter, true, Colors.White);
        view._hidden = hidden;

        var size = Ui.Panel(card, "Size", LobbyColors.Green, false);
        // The offset of 14 equals the frame's inset, which puts the size label flush in the
        // frame's lower left corner.
        Ui.Place(size, new Vector2(0, 0), new Vector2(180, 56), new Vector2(14, 14), new Vector2(0, 0));
        view._sizeBackground = size.GetComponent<Image>();
        view._sizeLabel = Ui.Label(size, "Label", "", 34, TextAlignment.MiddleCenter, true, Colors.White);

        // Both marks are placed on the same spot by Icon and start hidden; showing the two
        // together would stack one on the other.
        view._iconInProgress = Icon(card, "InProgress", "…", LobbyColors.Orange);
        view._iconComplete = Icon(card, "Complete", "✓", LobbyColors.Green);
        return card;
    }

    private static SceneObject Icon(SceneObject card, string name, string mark, Vostrel.Engine.Pictures.Color32 color)
    {
        // The disc is a white picture that takes its colour from the tint, so one texture serves
        // the marks of every colour.
        var icon = Ui.Picture(card, name, LobbyArt.Disc, color);
        Ui.Place(icon.SceneObject, new Vector2(1, 1), new Vector2(76, 76), new Vector2(-20, -20), new Vector2(1, 1));
        Ui.Label(icon.SceneObject, "Mark", mark, 48, TextAlignment.MiddleCenter, true, Colors.White);
        icon.SceneObject.SetActive(false);
        return icon.SceneObject;
    }

    /// <summary>
    /// Builds the screen from the top down: back bar, header with cover and details, then the
    /// pattern list. The view is added first because the back and buy buttons bind to its methods
    /// while they are built.
    /// </summary>
    private static SceneObject BuildInsideAlbum()
    {
        var root = new SceneObject("InsideAlbum");
        root.Rect.Stretch();
        ThemedColor.Paint(root.AddComponent<Image>(), LobbyColors.Background);
        var view = root.AddComponent<SeparatePatternListView>();

        var bar = Ui.Panel(root, "TopBar", LobbyColors.Bar);
        Ui.TopStrip(bar, 0, TopBarHeight);
        var back = Ui.Button(bar, "Back", "← Back", LobbyColors.Background, LobbyColors.Ink, 48, view.OnExit);
        Ui.Place(back.SceneObject, new Vector2(0, 0.5f), new Vector2(260, 110), new Vector2(30, 0), new Vector2(0, 0.5f));
        // With its drawn arrow the button reads "Back" beside it.
        var backText = back.SceneObject.GetComponentInChildren<Text>()!;
        // Added after backText has been looked up, so that lookup can't return this label in place
        // of the glyph that the arrow is to hide.
        var backLabel = Ui.Label(back.SceneObject, "Word", "Back", 48, TextAlignment.MiddleLeft, true);
        // The left inset of 100 leaves room for the arrow, which covers 30 to 86.
        backLabel.SceneObject.Rect.Stretch(100, 0, 16, 0);
        var arrow = LobbyIcon.Add(back.SceneObject, "back", backText, LobbyColors.Ink, 56);
        arrow.Icon!.SceneObject.Rect.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(30, 0), new Vector2(0, 0.5f));
        // Hides the word until the arrow is filled in; without icons the button goes on reading "←
        // Back".
        arrow.Shown = backLabel.SceneObject;
        view._name = Ui.Label(bar, "Name", "", 60, TextAlignment.MiddleCenter, true);
        Ui.Fraction(view._name.SceneObject, new Vector2(0.25f, 0.35f), new Vector2(0.75f, 1), 6);
        Shrinks(view._name);
        Ui.Fraction(view._name.SceneObject, new Vector2(0.25f, 0), new Vector2(0.75f, 1), 6);

        // The header: the album's cover framed on the left, what it holds and how to unlock it on the right.
        var header = Ui.Panel(root, "Header", LobbyColors.Bar, false);
        // The header starts a small gap below the bar. The list further down repeats this sum in
        // its top inset, so change the two together, or the list overlaps the header or leaves a
        // gap.
        Ui.TopStrip(header, TopBarHeight + Spacing.Small, AlbumHeaderHeight);
        var frame = Ui.Panel(header, "CoverFrame", LobbyColors.CardBackdrop, false);
        Widgets.Round(frame.GetComponent<Image>()!, Radius.Large);
        Ui.Place(frame, new Vector2(0, 0.5f), new Vector2(AlbumHeaderHeight - 60, AlbumHeaderHeight - 60), new Vector2(40, 0), new Vector2(0, 0.5f));
        view._header = Ui.Picture(frame, "Picture", null);
        view._header.SceneObject.Rect.Stretch(12, 12, 12, 12);
        view._header.PreserveAspect = true;
        var hidden = Ui.Panel(frame, "Hidden", LobbyColors.Hidden, false);
        Ui.Label(hidden, "Mark", "?", 160, TextAlignment.MiddleCenter, true, Colors.White);
        view._hiddenHeader = hidden;

        var column = header.AddChild("Details");
        // The cover frame is 440 - 60 = 380 wide and starts at 40, so it ends at 420 and the
        // details begin 20 units later. With 30 off above and below, the column is also 380 high.
        column.Rect.Stretch(AlbumHeaderHeight, 30, 40, 30);
        view._count = Ui.Label(column, "Count", "", TypeSize.Body, TextAlignment.MiddleLeft, true);
        Ui.TopStrip(view._count.SceneObject, 0, 80);

        var doneGroup = column.AddChild("Done");
        // Covers 100 to 250 from the top of the column. Within its height of 150 the bar uses the
        // first 28 units and the hint the last 80.
        Ui.TopStrip(doneGroup, 100, 150);
        var track = Ui.Panel(doneGroup, "Bar", ColorRole.Track, false);
        Widgets.Round(track.GetComponent<Image>()!, Radius.Full);
        Ui.Place(track, new Vector2(0, 1), new Vector2(600, 28), Vector2.Zero, new Vector2(0, 1));
        var doneFill = Ui.Panel(track, "Fill", LobbyColors.Green, false);
        // With the pivot on the left edge, a change of width lengthens or shortens the fill at its
        // right end.
        doneFill.Rect.Pivot = new Vector2(0, 0.5f);
        view._doneProgress = doneFill.Rect;
        var hint = Ui.Label(doneGroup, "Hint", PickPatternText, TypeSize.Caption, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        Ui.BottomStrip(hint.SceneObject, 0, 80);
        Shrinks(hint);
        view._doneGroup = doneGroup;

        var middle = Ui.Panel(column, "Middle", new(0, 0, 0, 0), false);
        // In the column of 380 this strip reaches from 100 to the bottom, the same space the Done
        // group uses. The two are alternatives, and showing both would draw one over the other.
        Ui.BottomStrip(middle, 0, 280);
        view._middle = middle.Rect;
        var buy = middle.AddChild("Buy");
        // The buy row takes the upper 130 of the strip's 280 units and the advert offer the lower
        // 110, so 40 remain between them.
        Ui.TopStrip(buy, 0, 130);
        var buyButton = Ui.Button(buy, "BuyButton", "", LobbyColors.Green, ColorRole.OnPrimary, 48, view.BuyCurrentAlbum);
        Ui.Place(buyButton.SceneObject, new Vector2(0, 0.5f), new Vector2(440, 120), Vector2.Zero, new Vector2(0, 0.5f));
        Widgets.Round(buyButton.GetComponent<Image>()!, Radius.Medium);
        // Inside the 440 wide button the word ends at 220, the coin covers 226 to 290 and the
        // price 300 to 410. A larger font or a longer word has to fit these limits.
        Ui.Label(buyButton.SceneObject, "Unlock", "Unlock", 44, TextAlignment.MiddleLeft, true, ColorRole.OnPrimary).SceneObject.Rect.Stretch(36, 0, 220, 0);
        var coin = Ui.Picture(buyButton.SceneObject, "Coin", LobbyArt.Coin);
        Ui.Place(coin.SceneObject, new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-150, 0), new Vector2(1, 0.5f));
        view._price = Ui.Label(buyButton.SceneObject, "Price", "", 48, TextAlignment.MiddleRight, true, ColorRole.OnPrimary);
        view._price.SceneObject.Rect.Stretch(300, 0, 30, 0);
        var oldGroup = buy.AddChild("OldPrice");
        // Starts at 460, which is 20 to the right of the 440 wide buy button.
        Ui.Place(oldGroup, new Vector2(0, 0.5f), new Vector2(140, 80), new Vector2(460, 0), new Vector2(0, 0.5f));
        view._oldPrice = Ui.Label(oldGroup, "Value", "", 38, TextAlignment.MiddleLeft, false, LobbyColors.Muted);
        var strike = Ui.Panel(view._oldPrice.SceneObject, "Strike", LobbyColors.Muted, false);
        strike.Rect.AnchorMin = new Vector2(0, 0.5f);
        strike.Rect.AnchorMax = new Vector2(0.6f, 0.5f);
        strike.Rect.OffsetMin = new Vector2(0, -2);
        strike.Rect.OffsetMax = new Vector2(0, 2);
        view._buyGroup = buy;
        var offer = AdsOffer(middle, 38);
        // Anchor, offset and pivot are all zero, which sets the offer in the lower left corner of
        // the middle part.
        Ui.Place(offer.Group, Vector2.Zero, new Vector2(760, 110), Vector2.Zero, Vector2.Zero);
        view._adsGroup = offer.Group;
        view._adsButton = offer.Button;
        view._adsProgress = offer.Fill;
        view._adsText = offer.Progress;
        view._adsCaption = offer.Caption;

        var list = Ui.Panel(root, "List", new(0, 0, 0, 0));
        // Leaves out the bar, the header and the gap between them, so the scroll area begins
        // exactly where the header ends.
        list.Rect.Stretch(0, 0, 0, TopBarHeight + AlbumHeaderHeight + Spacing.Small);
        list.AddComponent<Mask>();
        var scroll = list.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 120;
        view._scrollRect = scroll;
        view.placer = AddPlacer(list, "Patterns", PatternTemplate, 2, 5, scroll);
        view.placer.MinElementWidth = 300;
        // This scroll view has a single list, so its content can be set here. A page has two lists
        // and leaves the choice open.
        scroll.Content = view.placer.Rect;
        // Called after the last control has been added, because CentreContent moves only the
        // children present at that moment. The view's fields stay valid, since the same objects
        // are moved and not copied.
        CentreContent(bar);
        CentreContent(header);
        // The list is narrowed itself instead of getting an inner column, so its scroll area and
        // mask shrink with it and line up with the header's content.
        list.AddComponent<CentredColumn>().MaxWidth = ContentMaxWidth;
        return root;
    }

    /// <summary>
    /// Takes the window, title and buttons from Dialog and adds only the middle. The view sits on
    /// the dialog's root, which is also what the template returns.
    /// </summary>
    private static SceneObject BuildAlbumBuyConfirm()
    {
        var dialog = Dialog.Build("AlbumBuyConfirm", "", new Vector2(920, 1200));
        var root = dialog.Root;
        var window = dialog.Panel;
        var view = root.AddComponent<AlbumPurchaseView>();
        view._title = dialog.Title;
        var frame = Ui.Panel(window, "Frame", LobbyColors.CardBackdrop, false);
        // The rows follow one another down the 1200 high window: the preview from 190 to 750, the
        // pattern count from 770 to 840 and the price from 850 to 940.
        Ui.TopStrip(frame, 190, 560, 60, 60);
        Widgets.Round(frame.GetComponent<Image>()!, Radius.Medium);
        // Clips the preview to the frame, so a picture sized larger than the frame is cropped at
        // its edges instead of covering the text below.
        frame.AddComponent<Mask>();
        view._preview = Ui.Picture(frame, "Preview", null);
        view._preview.SceneObject.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        var hidden = Ui.Panel(frame, "Hidden", LobbyColors.Hidden, false);
        Ui.Label(hidden, "Mark", "?", 160, TextAlignment.MiddleCenter, true, Colors.White);
        view._hiddenGo = hidden;
        view._patternsAmount = Ui.Label(window, "Patterns", "", 44, TextAlignment.MiddleCenter, false, LobbyColors.Muted);
        Ui.TopStrip(view._patternsAmount.SceneObject, 770, 70, 40, 40);

        var priceRow = window.AddChild("PriceRow");
        Ui.TopStrip(priceRow, 850, 90, 0, 0);
        var coin = Ui.Picture(priceRow, "Coin", LobbyArt.Coin);
        // Measured from the middle of the row, the coin is centred at -110 and ends at -72. The
        // price has its pivot on the left and starts at -50, so longer amounts extend to the
        // right, away from the coin.
        Ui.Place(coin.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(-110, 0));
        view._price = Ui.Label(priceRow, "Price", "", 60, TextAlignment.MiddleLeft, true);
        Ui.Place(view._price.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(260, 90), new Vector2(-50, 0), new Vector2(0, 0.5f));

        // Both buttons call methods of the view added above, so the view has to exist before they
        // are made.
        Dialog.AddButton(dialog, "Confirm", "Unlock", ButtonKind.Primary, 200, view.OnConfirm);
        Dialog.AddButton(dialog, "Cancel", "Not now", ButtonKind.Secondary, -200, view.Close);
        return root;
    }
}
