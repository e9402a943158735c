namespace SkerryDash.Text;

/// <summary>Log texts of the records, joined through one builder.</summary>
public static class LogString
{
    public static readonly OrbStringBuilder sb = new();

    public static readonly string AntiqueGet = "골동품 획득";

    public static string PetGet(int eggGrade) => sb.apend("펫 획득 알등급 : ", eggGrade);

    /// <summary>The skin paid with coins when <paramref name="Coin"/> is 1, else with fairy stones.</summary>
    public static string SkinGet(int Coin, int count) =>
        Coin == 1 ? sb.apend("스킨 코인 사용 : ", count) : sb.apend("스킨 페어리스톤 사용 : ", count);
}
