namespace Formicary.Server.Storage;

/// <summary>What a new database starts with, so the first player does not find an empty board.</summary>
public static class Seed
{
    public const string WelcomeSmallPicture = "/pictures/welcome-small.png";
    public const string WelcomeBigPicture = "/pictures/welcome-big.png";

    /// <summary>Oldest first: the last one gets the largest id and shows first.</summary>
    public static readonly IReadOnlyList<string> Comments =
    [
        "欢迎来到蚂蚁的世界！",
        "这块蛋糕好大，慢慢搬吧",
        "Go ants, go!",
        "加油，小蚂蚁们！",
        "今天也要努力搬运哦",
    ];

    public static readonly NoticeDraft Welcome = new(
        "欢迎来到 Formicary",
        "小蚂蚁们已经出发啦！升级速度、数量和力量，吃光每一关的美食。打开弹幕，和其他玩家打个招呼吧。",
        WelcomeSmallPicture,
        WelcomeBigPicture);
}
