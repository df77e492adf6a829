using static Xiangqi.Game.Account.UserInfo;

namespace Xiangqi.Game.Tests.Account;

public class EntityTests
{
    [Fact]
    public void A_reply_with_only_a_result_is_a_complete_record_of_defaults()
    {
        Entity record = Entity.FromReply("""{"result":"ok"}""")!;

        Assert.Equal("ok", record.result);
        var user = record.user;
        Assert.Equal(("", "", "", "", 0, 0, 0, 0, 0, 1, 0),
            (user.id, user.unionid, user.nickname, user.headimgurl, user.dou1, user.dou2, user.win, user.lose, user.draw, user.rank, user.canju));
        Assert.Equal(("", "", "0"), (record.buy.isBuy, record.buy.end_time, record.buy.ad_native));
        Assert.Equal(("0", 100, ""), (record.actdata.steps, record.actdata.asset_verison, record.actdata.asset_url));
        Assert.Empty(record.sign);
        Assert.Empty(record.spin);
        foreach (var data in new[] { record.minigame, record.rank })
        {
            Assert.Equal(("", "", "", "", "", "", ""),
                (data.rank_day, data.rank_week, data.rank_month, data.score_day, data.score_week, data.score_month, data.score_all));
            Assert.Equal((0, 0, 0, "1", "1", "1", "1,1"),
                (data.day_num, data.week_num, data.month_num, data.day_span, data.week_span, data.month_span, data.date_num));
        }
        foreach (var lists in new[] { record.toplist, record.minigame_toplist })
        {
            Assert.Empty(lists.day);
            Assert.Empty(lists.week);
            Assert.Empty(lists.month);
        }
    }

    [Fact]
    public void Present_keys_fill_their_fields_and_absent_ones_keep_defaults_at_every_depth()
    {
        Entity record = Entity.FromReply("""
            {"result":"ok","user":{"unionid":"u-1","dou1":1500,"nickname":"棋友"},
             "sign":[{"days":3,"isSign":"1"},{"num":50}],
             "spin":[{"pos":"p4","isPrize":"1"}],
             "rank":{"rank_day":"12","day_num":5,"date_num":"0,3"},
             "toplist":{"day":[{"score":900,"nickname":"甲","date":"2024-03-01 12:00:00"}]},
             "actdata":{"asset_verison":104,"asset_url":"http://x/p.zip"}}
            """)!;

        Assert.Equal(("u-1", 1500, "棋友", 1, ""), (record.user.unionid, record.user.dou1, record.user.nickname, record.user.rank, record.user.id));
        Assert.Equal(2, record.sign.Count);
        Assert.Equal((3, "1", 0, "dou1", "0", "0"), (record.sign[0].days, record.sign[0].isSign, record.sign[0].num, record.sign[0].type, record.sign[0].isAdd, record.sign[0].isToday));
        Assert.Equal((1, "0", 50), (record.sign[1].days, record.sign[1].isSign, record.sign[1].num));
        Assert.Equal(("p4", "1", 0, "dou1"), (record.spin[0].pos, record.spin[0].isPrize, record.spin[0].num, record.spin[0].type));
        Assert.Equal(("12", 5, "0,3", "1", ""), (record.rank.rank_day, record.rank.day_num, record.rank.date_num, record.rank.day_span, record.rank.rank_week));
        var row = Assert.Single(record.toplist.day);
        Assert.Equal((900, "甲", "", "", "2024-03-01 12:00:00"), (row.score, row.nickname, row.id, row.headimgurl, row.date));
        Assert.Empty(record.toplist.week);
        Assert.Equal((104, "http://x/p.zip", "0"), (record.actdata.asset_verison, record.actdata.asset_url, record.actdata.steps));
        Assert.Equal("", record.minigame.rank_day);
    }

    [Fact]
    public void Unknown_keys_are_ignored_at_every_depth()
    {
        Entity record = Entity.FromReply("""
            {"extra":{"deep":[1,2,{"x":null}]},"result":"ok","user":{"dou1":7,"vip":true},
             "toplist":{"year":[{"score":1}],"day":[{"score":2,"rank":3}]},"Result":"fail"}
            """)!;
        Assert.Equal(("ok", 7), (record.result, record.user.dou1));
        Assert.Equal(2, Assert.Single(record.toplist.day).score);
    }

    [Fact]
    public void A_json_null_reads_like_an_absent_key()
    {
        Entity record = Entity.FromReply("""
            {"result":"ok","user":null,"buy":{"ad_native":null},"sign":[null,{"num":3},null],"spin":null,
             "rank":{"rank_day":null,"date_num":null},"toplist":{"day":null,"week":[null]}}
            """)!;
        Assert.Equal((1, ""), (record.user.rank, record.user.unionid));
        Assert.Equal("0", record.buy.ad_native);
        Assert.Equal(3, Assert.Single(record.sign).num);
        Assert.Empty(record.spin);
        Assert.Equal(("", "1,1"), (record.rank.rank_day, record.rank.date_num));
        Assert.Empty(record.toplist.day);
        Assert.Empty(record.toplist.week);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_reply() =>
        Assert.Equal("ok", Entity.FromReply("\uFEFF{\"result\":\"ok\"}")!.result);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"result\":\"ok\"")]
    [InlineData("[{\"result\":\"ok\"}]")]
    [InlineData("\"ok\"")]
    [InlineData("{\"result\":\"ok\",\"user\":5}")]
    [InlineData("{\"result\":\"ok\",\"user\":{\"dou1\":\"many\"}}")]
    [InlineData("{\"result\":\"ok\",\"sign\":{\"days\":1}}")]
    [InlineData("{\"result\":\"ok\",\"user\":{\"dou1\":99999999999}}")]
    public void A_text_that_is_not_a_record_gives_none(string? text) => Assert.Null(Entity.FromReply(text));
}
