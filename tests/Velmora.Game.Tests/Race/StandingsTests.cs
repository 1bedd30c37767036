/*
 * Runs real race scenes and checks the standings against the racers' progress: the order of the
 * rows, the player's row in view, the pinned last racer, the name tags and the memory used per
 * frame. Race loads a world with the central manager in it, Standings picks the controller that
 * the set-up built, and Begin opens and collapses the list before it starts the race. Tests that
 * need an exact order freeze the bikes and write positionValue themselves, then have the
 * controller sort again before they read the rows.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.AI;

namespace Velmora.Game.Tests.Race;

/// <summary>The in-race standings and the rivals' name tags, in real race scenes with AI racers.</summary>
public class StandingsTests
{
    // The whole name, or as much as fits its box followed by an ellipsis.
    static void AssertShowsName(string name, Text label)
    {
        var shown = label.text;
        if (shown != name)
        {
            Assert.EndsWith(TextFit.ELLIPSIS, shown);
            // Cuts the last character, the ellipsis, and any space before it: for the name "Anna
            // Maria" a label of "Anna …" is compared as "Anna".
            Assert.StartsWith(shown[..^1].TrimEnd(), name);
        }
        Assert.True(TextService.MeasureWidth(label.font, shown, label.fontSize, label.fontStyle) <= label.rectTransform.rect.width + 0.5f, $"'{shown}' is wider than its box");
    }

    const int Fps = 60;

    /// <summary>A race whose set-up builds the standings: the central manager is there, as it is in the game.</summary>
    static RaceWorld Race(int racers, RaceMode mode = RaceMode.CLASSIC, Action? before = null, bool userAI = true, int laps = 2)
    {
        var w = new RaceWorld(racers, mode, laps: laps, userAI: userAI);
        // The manager has to be in the scene before Load, because the set-up takes the standings'
        // template from it.
        ZuroManager.BuildInScene();
        // These tests play the race screens' part themselves (see Begin).
        RaceScreenSeams.showIntro = null;
        // Runs once the manager exists but before the scene loads, so a test can still change the
        // names, logos or tournaments that the set-up may read.
        before?.Invoke();
        return w.Load();
    }

    static LeaderboardController Standings(RaceWorld w) => w.Manager.leaderboardController!;

    /// <summary>What the HUD's start sequence does with the standings, then the race starts.</summary>
    static LeaderboardController Begin(RaceWorld w)
    {
        var s = Standings(w);
        s.Show();
        s.Collaspe();
        s.StartProcessing();
        w.Start();
        return s;
    }

    static MotorbikeController PlayerBike(RaceWorld w) => w.Manager.userLink!.motorbike!;

    /// <summary>
    /// Ties every view of a row to its index: the third row, i = 2, must show place 3, be sibling 2
    /// and sit two row heights down. Equal progress is accepted in either order. It holds only just
    /// after a sort, so callers refresh the order first.
    /// </summary>
    static void AssertSortedByProgress(LeaderboardController s)
    {
        for (int i = 0; i < s.RacerCount; i++)
        {
            var row = s.tags[i];
            Assert.Equal(i + 1, row.Info.currentPosition);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.positionText!.text);
            Assert.Equal(i, row.transform.GetSiblingIndex());
            Assert.Equal(-i * LeaderboardController.ROW_HEIGHT, row.Rt.anchoredPosition.Y);
            if (i > 0) Assert.True(s.tags[i - 1].Info.motorbike!.positionValue >= row.Info.motorbike!.positionValue);
        }
    }

    [Fact]
    public void The_race_set_up_builds_hidden_standings_from_the_central_managers_template_player_last()
    {
        using var w = Race(5);
        var zuro = ZuroManager.Instance!;
        Assert.NotNull(zuro.leaderboardControllerPrefab!.GetComponent<LeaderboardController>());
        var s = Standings(w);
        Assert.Equal(0f, s.canvasGroup!.alpha);
        Assert.Equal(5, s.RacerCount);
        var player = s.playerTag!;
        Assert.Same(player, s.tags[^1]);
        Assert.Equal(("YOU", 5), (player.Info.racerName, player.Info.currentPosition));
        Assert.Same(PlayerBike(w), player.Info.motorbike);

        var bots = s.tags.Take(4).ToList();
        // Before any sorting the bots take places 1 to 4 in the order of their links, and the
        // player takes the last place, 5.
        Assert.Equal([1, 2, 3, 4], bots.Select(r => r.Info.currentPosition));
        Assert.Equal(w.Manager.AILinks.Select(l => l.motorbike), bots.Select(r => r.Info.motorbike));
        Assert.Equal(4, bots.Select(r => r.Info.racerName).Distinct().Count());
        Assert.All(bots, r =>
        {
            Assert.Contains(r.Info.racerName, zuro.listBotNames);
            // The name drawn for the row is also written to the bike's model, so the two must
            // agree.
            Assert.Equal(r.Info.racerName, r.Info.motorbike!.model!.racerName);
            AssertShowsName(r.Info.racerName, r.nameText!);
        });
        Assert.Equal("YOU", PlayerBike(w).model!.racerName);

        // A name tag over every rival, hidden until the standings collapse.
        Assert.Equal(4, s.nameTags.Count);
        for (int i = 0; i < 4; i++)
        {
            var tag = s.nameTags[i];
            Assert.Same(w.Manager.AILinks[i].motorbike!.model!.render, tag.transform.parent);
            // A tag is hidden by a scale of zero, not by switching it off; after the collapse the
            // scale is expected to be one.
            Assert.Equal(Vector3.Zero, tag.transform.localScale);
            Assert.Equal(bots[i].Info.racerName, tag.textName!.text);
        }
        s.Show();
        // One second for the fade-in, and two frames to spare.
        w.Host.RunFrames(Fps + 2);
        Assert.Equal(1f, s.canvasGroup.alpha, 3);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void During_the_race_the_rows_follow_the_progress_and_the_player_stays_in_view()
    {
        using var w = Race(8);
        var s = Begin(w);
        var view = s.leaderboardView!.viewport!;
        var content = s.leaderboardView.content!;
        w.Host.RunFrames(Fps + 10);
        // The 70 frames since Begin are enough for the collapse to end, so the view has its final
        // height and the tags have been scaled up.
        Assert.Equal(s.collapsedHeight, view.sizeDelta.Y, 1);
        Assert.All(s.nameTags, t => Assert.Equal(Vector3.One, t.transform.localScale));
        var camera = InGameCameraEffect.instance!.camera!.transform;
        Assert.All(s.nameTags, t => Assert.Same(camera, t.cameraTransform));

        var orders = new HashSet<string>();
        int drawn = 0;
        for (int second = 0; second < 30; second++)
        {
            w.Host.RunFrames(Fps);
            // Samples the count once a second and keeps the highest, as a single drawn tag in the
            // whole run is enough for the check below.
            drawn = Math.Max(drawn, NameTagOverlay.Current.drawnCount);
            // Between two refreshes the order may lag by a tenth of a second; a manual pass settles it.
            s.RefreshOrder();
            AssertSortedByProgress(s);
            // Joins the names into one string per order, so the set counts how many different
            // orders were seen.
            orders.Add(string.Join(",", s.tags.Select(r => r.Info.racerName)));
            // The player's row is inside the view once the scroll has settled.
            w.Host.RunFrames(Fps / 2);
            // Rows lie at negative heights and scrolling moves the content up, so the sum is the
            // row's top edge measured from the top of the view. The eighth row at -7 heights with
            // the content scrolled by 5 comes out at -2. The small upper margin allows for a
            // scroll that has not quite reached its end.
            float top = s.playerTag!.Rt.anchoredPosition.Y + content.anchoredPosition.Y;
            Assert.InRange(top, -view.rect.height, LeaderboardController.ROW_HEIGHT * 0.01f);
        }
        Assert.True(orders.Count > 1, "the order never changed in half a minute of racing");
        // The scene's camera stays where the track put it (no HUD here to fly it): the field passes it.
        Assert.True(drawn > 0, "no rival's tag was ever drawn");
        // The tags show the standings' places, a tenth of a second behind at most.
        w.Host.RunFrames(7);
        Assert.All(s.nameTags, t => Assert.Equal(t.info!.currentPosition.ToString(System.Globalization.CultureInfo.InvariantCulture), t.textPosition!.text));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Rivals_queued_ahead_of_the_camera_show_readable_tags_none_drawn_over_another()
    {
        using var w = Race(8);
        var s = Begin(w);
        w.Host.RunFrames(Fps + 10);
        var cam = InGameCameraEffect.instance!.camera!;
        var eye = cam.transform.position;
        // The camera's direction is flattened before it is normalized, so the queue runs level
        // even when the camera looks up or down.
        var ahead = Vector3.Normalize(new Vector3(cam.transform.forward.X, 0f, cam.transform.forward.Z));
        // With ahead along +Z this product is (1, 0, 0), so positive offsets go to the right of
        // the view.
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        // Seven rivals in a line from 7 m to 70 m ahead, a little to either side: on screen their
        // tags would stack up towards the horizon.
        var rivals = w.Manager.AILinks.Select(l => l.motorbike!.Frozen()).ToArray();
        for (int i = 0; i < rivals.Length; i++)
        {
            // Index 0 stands 7 ahead and index 6 stands 7 + 6 × 10.5 = 70 ahead; even ones go
            // left, odd ones right, and all lie 3.5 below the eye.
            var at = eye + ahead * (7f + i * 10.5f) + right * (i % 2 == 0 ? -0.8f : 0.8f) - Vector3.UnitY * 3.5f;
            rivals[i].Root().position = at;
            // The name tag hangs on the render transform, so that is placed as well as the root.
            rivals[i].model!.render!.SetPositionAndRotation(at, Quat.LookRotation(ahead, Vector3.UnitY));
        }
        w.Host.RunFrames(3 * Fps);

        var overlay = NameTagOverlay.Current;
        // Rebuilds the screen box of each active tag from its centre: at scale 0.5 the box is half
        // of TAG_SIZE and starts a quarter of TAG_SIZE before the centre. Inactive tags are left
        // out, as they must not count towards drawnCount.
        var boxes = overlay.GetComponentsInChildren<RectTransform>()
            .Where(r => r.name.StartsWith("Tag ") && r.gameObject.activeSelf)
            .Select(r => (scale: r.transform.localScale.X, box: new Rect(r.anchoredPosition - NameTagOverlay.TAG_SIZE * r.transform.localScale.X * 0.5f, NameTagOverlay.TAG_SIZE * r.transform.localScale.X)))
            .ToList();
        Assert.Equal(boxes.Count, overlay.drawnCount);
        Assert.NotEmpty(boxes);
        Assert.True(boxes.Count < rivals.Length, "every tag drawn: the far ones pile up");
        Assert.All(boxes, b => Assert.True(b.scale >= NameTagOverlay.MIN_SCALE, $"a tag drawn at {b.scale:F2} of its size"));
        // The inner loop starts at a + 1, so a pair is compared once and no box is compared with
        // itself.
        for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
                Assert.False(boxes[a].box.Overlaps(boxes[b].box), $"tags drawn over each other: {boxes[a].box} and {boxes[b].box}");
        // The nearest rival's tag is the one kept, at full size.
        Assert.Contains(boxes, b => b.scale > 0.99f);
        // In a tag the name starts right of the logo.
        foreach (var tag in overlay.GetComponentsInChildren<RectTransform>().Where(r => r.name.StartsWith("Tag ") && r.gameObject.activeSelf))
        {
            var logo = new Vector3[4];
            var name = new Vector3[4];
            tag.transform.Find("Logo")!.GetRectTransform().GetWorldCorners(logo);
            tag.transform.Find("Name")!.GetRectTransform().GetWorldCorners(name);
            // Corner 2 gives the logo's right edge and corner 0 the name's left edge; the two may
            // touch but not cross.
            Assert.True(logo[2].X <= name[0].X, $"the logo (to {logo[2].X}) covers the name (from {name[0].X})");
        }
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(RaceMode.CLASSIC)]
    [InlineData(RaceMode.KNOCKOUT)]
    public void A_standings_frame_allocates_nothing_once_warmed_up(RaceMode mode)
    {
        // The bikes are held and their progress moved by the test, so the frame is the standings'
        // own work: re-sorting, scrolling, the countdown and the name tags following their bikes.
        using var w = Race(8, mode);
        var s = Begin(w);
        // Frozen bikes do not drive on, so the progress written in Move is what the standings sort
        // by.
        var bikes = w.Bikes.Select(b => b.Frozen()).ToArray();
        int frame = 0;
        void Move()
        {
            for (int i = 0; i < bikes.Length; i++)
            {
                // Racer 3 stays last, so no countdown badge comes or goes (switching canvas objects on
                // and off rebuilds their graphics: an event, not a steady frame).
                bikes[i].positionValue = i == 3 ? 0f : 1000f + 40f * MathF.Sin(frame * 0.02f + i * 0.9f);
                var root = bikes[i].Root();
                // Moves each bike a little in every frame, so the name tags have something to
                // follow while memory is measured.
                root.position += new Vector3(0f, 0f, 0.3f);
            }
            frame++;
        }
        var orders = new HashSet<string>();
        // Three seconds are run without measuring, so one-time allocations such as first use and
        // growing buffers do not count.
        for (int f = 0; f < 3 * Fps; f++) { Move(); w.Host.Step(); }
        long allocated = 0;
        for (int f = 0; f < 8 * Fps; f++)
        {
            Move();
            // Only the step lies between the two readings. Move and the strings built for the
            // order check would otherwise be counted too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Every thirtieth of the 480 frames gives 16 samples. More than three different orders
            // among them show that the rows were really being re-sorted while nothing was
            // allocated.
            if (f % 30 == 0) orders.Add(string.Join(",", s.tags.Select(r => r.Info.currentPosition + r.Info.racerName)));
        }
        Assert.Equal(0, allocated);
        Assert.True(orders.Count > 3, "the order hardly changed");
        // Guards against a hollow pass: the standings must still be running, and in a knockout
        // nobody may have dropped out during the measured frames.
        Assert.True(s.processing);
        if (mode == RaceMode.KNOCKOUT) Assert.Empty(w.Manager.knockoutMode!.losers);
    }

    [Fact]
    public void Three_bots_share_out_the_sponsors_and_the_names_with_the_last_of_each_repeated()
    {
        var logos = new[] { "A", "B", "C" }.Select(n => Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: n)).ToArray();
        using var w = Race(4, before: () =>
        {
            GameData.instance.sponsorSprites = logos;
            // There is an entry for each of the three bots, but an empty or blank one is replaced
            // with DEFAULT_BOT_NAME, so only the first bot takes its name from the list.
            ZuroManager.Instance!.listBotNames = ["Mia", "", "  "];
        });
        var s = Standings(w);
        Assert.Equal("A", s.playerTag!.Info.sponsorLogo!.name);
        // Three logos serve four racers: the player takes the first, the bots go on from the
        // second, and the last one is repeated when the list runs out.
        Assert.Equal(["B", "C", "C"], s.tags.Take(3).Select(r => r.Info.sponsorLogo!.name));
        Assert.Same(logos[2], s.tags[2].sponsor!.sprite);
        Assert.Equal(["Mia", LeaderboardController.DEFAULT_BOT_NAME, LeaderboardController.DEFAULT_BOT_NAME], s.tags.Take(3).Select(r => r.Info.racerName));
    }

    [Fact]
    public void A_race_alone_has_one_row_the_players_in_first_place()
    {
        using var w = Race(1);
        var s = Begin(w);
        w.Host.RunFrames(3 * Fps);
        Assert.Equal(1, s.RacerCount);
        // The lookup by index returns the row's own info object, not another with equal values.
        Assert.Same(s.playerTag!.Info, s.GetRacerInfo(0));
        Assert.Equal(1, s.playerTag!.Info.currentPosition);
        Assert.Empty(s.nameTags);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_racer_link_without_a_bike_gets_no_row_and_the_others_keep_their_link_index()
    {
        using var w = Race(4);
        var links = w.Manager.AILinks;
        var copy = SecondStandings(w);
        // CreateLeaderboard is a coroutine, so it is started on the copy and given a few frames to
        // finish before the rows are read.
        copy.StartCoroutine(copy.CreateLeaderboard(PlayerBike(w), [links[0], null, links[2]]));
        w.Host.RunFrames(4);
        Assert.Equal(3, copy.RacerCount);
        // A bot's first place is its link index plus one, so links 0 and 2 give 1 and 3. The
        // player's is 3, the number of rows, and the two stay equal until a sort.
        Assert.Equal([1, 3, 3], copy.tags.Select(r => r.Info.currentPosition));
        Assert.Equal(2, copy.nameTags.Count);
        Assert.Same(copy.playerTag, copy.tags[^1]);
    }

    // A second standings object from the same template, built by hand.
    static LeaderboardController SecondStandings(RaceWorld w)
        => EngineObject.Instantiate(ZuroManager.Instance!.leaderboardControllerPrefab!).GetComponent<LeaderboardController>()!;

    /// <summary>An eight-racer knockout held still, the bikes' progress set by the test; nothing counts down.</summary>
    static (RaceWorld w, LeaderboardController s, KnockoutGame k, MotorbikeController[] bikes) HeldKnockout()
    {
        var w = Race(8, RaceMode.KNOCKOUT);
        // Begin is not used here: neither StartProcessing nor the race start is called, so the
        // tests sort by calling RefreshOrder.
        var s = Standings(w);
        s.Show();
        s.Collaspe();
        // Lets the collapse finish, because the scroll positions in the tests are worked out from
        // collapsedHeight.
        w.Host.RunFrames(Fps + 5);
        var k = w.Manager.knockoutMode!;
        var bikes = k.participants.ToArray();
        // The player leads; AI racer 3 is last.
        for (int i = 0; i < bikes.Length; i++) bikes[i].Frozen().positionValue = 100f * (10 - i);
        // The player is the last participant. The values end up as 5000 for the player, 1000, 900
        // and 800 for racers 0 to 2, 600, 500 and 400 for racers 4 to 6, and 1 for racer 3.
        bikes[^1].positionValue = 5000f;
        bikes[3].positionValue = 1f;
        k.currentLoser = bikes[3];
        k.currentTime = 7.2f;
        return (w, s, k, bikes);
    }

    [Fact]
    public void The_last_racer_scrolled_away_is_pinned_below_the_list_and_shows_in_place_once_in_view()
    {
        var (w, s, k, bikes) = HeldKnockout();
        using var _ = w;
        var content = s.leaderboardView!.content!;
        var extra = s.extraLastPlacerTag!;

        // Scrolls to the top of the list, which leaves the eighth row below the collapsed view.
        content.anchoredPosition = Vector2.Zero;
        s.RefreshOrder();
        var loserRow = s.tags[^1];
        Assert.Same(bikes[3], loserRow.Info.motorbike);
        Assert.True(extra.gameObject.activeSelf);
        // The pinned row shares the info object of the real row, so place and name come from the
        // same source.
        Assert.Same(loserRow.Info, extra.Info);
        Assert.Equal("8", extra.positionText!.text);
        AssertShowsName(loserRow.Info.racerName, extra.nameText!);
        w.Host.Step();
        // Seconds are rounded up: 7.2 reads as 8S here, and 0.3 reads as 1S further down, so a
        // running countdown does not show zero early.
        Assert.Equal("8S", extra.countDownText!.text);
        // The countdown is shown in one place at a time; while the pinned row carries it, no row
        // in the list does.
        Assert.All(s.tags, r => Assert.False(r.lastPlacerCountDownGO!.activeSelf));
        // Pinned just under the list.
        var view = s.leaderboardView.viewport!;
        // The view's position less its height is its bottom edge, and the pinned row must start at
        // or below that.
        Assert.True(extra.Rt.anchoredPosition.Y < view.anchoredPosition.Y - view.sizeDelta.Y + 0.01f);

        // The height of all eight rows less the height of the view scrolls the list to its end, so
        // the last row sits at the bottom of the view.
        content.anchoredPosition = new Vector2(0f, 8 * LeaderboardController.ROW_HEIGHT - s.collapsedHeight);
        s.RefreshOrder();
        Assert.False(extra.gameObject.activeSelf);
        Assert.True(loserRow.lastPlacerCountDownGO!.activeSelf);
        Assert.Equal(1, s.tags.Count(r => r.lastPlacerCountDownGO!.activeSelf));
        k.currentTime = 0.3f;
        w.Host.Step();
        Assert.Equal("1S", loserRow.countDownText!.text);
    }

    [Fact]
    public void A_knocked_out_racer_stays_in_the_list_faded_and_sorted_by_its_last_progress()
    {
        var (w, s, k, bikes) = HeldKnockout();
        using var _ = w;
        var outRow = s.tags.First(r => r.Info.motorbike == bikes[3]);
        // Raises the model's event directly, so the fading is tested without waiting for the
        // knockout to drop the racer.
        bikes[3].model!.onEliminated!.Invoke();
        Assert.Equal(LeaderboardInGameTag.ELIMINATED_ALPHA, outRow.canvasGroup!.alpha);
        Assert.All(s.tags.Where(r => r != outRow), r => Assert.Equal(1f, r.canvasGroup!.alpha));
        // Its last progress now beats two racers still in.
        bikes[3].positionValue = 550f;
        s.RefreshOrder();
        Assert.Equal(6, outRow.Info.currentPosition);
        Assert.Equal(8, s.RacerCount);
        AssertSortedByProgress(s);
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(0, 3)]
    [InlineData(0, 8)]
    public void A_race_ended_by_the_developer_shortcut_puts_the_player_at_the_place_the_race_gave(int playerRank, int lapPosition)
    {
        using var w = Race(8);
        var s = Standings(w);
        var bikes = w.Bikes.ToArray();
        var player = PlayerBike(w);
        var others = bikes.Where(b => b != player).ToArray();
        for (int i = 0, v = 0; i < 8; i++)
        {
            // The index v advances only when another racer is taken, so the others fill the ranks
            // around the player in their own order, with progress falling by 10 from 1000.
            var bike = i == playerRank ? player : others[v++];
            bike.Frozen().positionValue = 1000f - i * 10f;
        }
        w.Manager.isCheat = true;
        w.Manager.lapPosition = lapPosition;
        // With the shortcut on, the sort goes by progress and the player's row is then found at
        // lapPosition. For (0, 3) the leading player lands at index 2 and the two racers behind
        // move up.
        s.ManualProcessing();
        Assert.Same(s.playerTag, s.tags[lapPosition - 1]);
        Assert.Equal(Enumerable.Range(1, 8), s.tags.Select(r => r.Info.currentPosition));
        // The others keep their order by progress.
        var rest = s.tags.Where(r => r != s.playerTag).Select(r => r.Info.motorbike!.positionValue).ToArray();
        Assert.Equal(rest.OrderByDescending(v => v), rest);

        // With the shortcut off, the same call goes back to pure progress, so the forced place
        // leaves nothing behind.
        w.Manager.isCheat = false;
        s.ManualProcessing();
        Assert.Equal(playerRank + 1, s.playerTag!.Info.currentPosition);
    }

    [Fact]
    public void In_a_campaign_knockout_the_tournament_round_does_not_set_how_many_advance()
    {
        using var w = Race(4, RaceMode.KNOCKOUT, before: () =>
        {
            var t = TournamentGameData.Instance;
            // The round asks for 3, so the 0 below shows that the knockout did not take its number
            // from the tournament list.
            t.tournamentGroups = [new TournamentData { rounds = [new TournamentRoundData { minPositionToAdvance = 3 }] }];
        });
        Assert.Equal(0, w.Manager.knockoutMode!.minPositionToAdvance);
    }
}
