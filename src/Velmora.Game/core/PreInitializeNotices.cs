/*
 * Supplies two translated start-up texts, one on denied permissions and one on reinstalling, as
 * dictionaries from language name to message. The two build methods create the tables, and Pick
 * chooses an entry from whichever table it is given, falling back to English for a null or
 * unlisted language. PreInitialize builds its own pair of tables for each component and calls Pick
 * on them, while the static ReinstallAdvice method builds one table on its first call and reuses
 * it. Every lookup relies on the table having an English entry, since the fallback reads it
 * without a check.
 */
namespace Velmora.Game;

/// <summary>The start-up notices, by language name: the permissions the game needs, and the advice to reinstall.</summary>
public static class PreInitializeNotices
{
    /// <summary>
    /// Must match a key in every table handed to Pick, letter for letter. The fallback uses the
    /// dictionary indexer, so a table without this key throws KeyNotFoundException as soon as a
    /// language is missing from it.
    /// </summary>
    public const string DEFAULT_LANGUAGE = "English";

    /// <summary>
    /// Null until the first ReinstallAdvice call, then kept for the life of the process. It is a
    /// plain static, not a RunLocal, so replacing the engine world does not rebuild it; the texts
    /// depend on nothing in that world.
    /// </summary>
    static Dictionary<string, string>? s_reinstallAdvice;

    /// <summary>The advice to reinstall in a language (English when there is none for it).</summary>
    public static string ReinstallAdvice(string? language) => Pick(s_reinstallAdvice ??= BuildReinstallAdvice(), language);

    /// <summary>A language's entry of a notice table, else the English one.</summary>
    public static string Pick(Dictionary<string, string> table, string? language)
        => language is not null && table.TryGetValue(language, out var text) ? text : table[DEFAULT_LANGUAGE];

    /// <summary>
    /// Each call returns a new dictionary, so a caller that changes its table affects no other.
    /// Keys compare ordinally: "French" finds the French text, but "french" misses and Pick returns
    /// the English one. "Chinese" holds the traditional script and "Chinese (Simplified)" the
    /// simplified one, so the two keys are not interchangeable. Because entries are set through the
    /// indexer, a repeated key would silently replace the earlier text instead of throwing.
    /// </summary>
    public static Dictionary<string, string> BuildPermissionNotices() => new(StringComparer.Ordinal)
    {
        ["Chinese"] = "如果您拒絕所需的權限，遊戲將無法運行。\n如果您選擇了「不再詢問」，請前往「設定> 應用程式> Velmora> 權限」並將設定改為允許權限。",
        ["Chinese (Simplified)"] = "如果您拒绝所需的权限，游戏将无法运行。\n如果您选择了“不再询问”，请前往“设置> 应用> Velmora> 权限”并将设置更改为允许权限。",
        ["English"] = "Game will not run if you deny the required permissions.\nIf you selected \"Never ask again\", go to \"Settings> Apps> Velmora> Permissions\" and change the setting to Allow permissions.",
        ["French"] = "Le jeu ne fonctionnera pas si vous refusez les autorisations requises.\nSi vous avez sélectionné « Ne plus demander », allez dans « Paramètres> Applications> Velmora> Autorisations » et modifiez le réglage pour accorder les autorisations.",
        ["German"] = "Das Spiel läuft nicht, wenn Sie die erforderlichen Berechtigungen verweigern.\nWenn Sie „Nicht mehr fragen“ gewählt haben, öffnen Sie „Einstellungen> Apps> Velmora> Berechtigungen“ und erlauben Sie die Berechtigungen.",
        ["Indonesian"] = "Game tidak akan berjalan jika Anda menolak izin yang diperlukan.\nJika Anda memilih \"Jangan tanya lagi\", buka \"Setelan> Aplikasi> Velmora> Izin\" dan ubah setelan menjadi Izinkan.",
        ["Japanese"] = "必要な権限を拒否すると、ゲームは動作しません。\n「今後表示しない」を選択した場合は、「設定> アプリ> Velmora> 権限」で権限を許可に変更してください。",
        ["Korean"] = "필요한 권한을 거부하면 게임이 실행되지 않습니다.\n\"다시 묻지 않음\"을 선택했다면 \"설정> 앱> Velmora> 권한\"으로 이동하여 권한을 허용으로 변경하세요.",
        ["Portuguese"] = "O jogo não funcionará se você negar as permissões necessárias.\nSe você selecionou \"Não perguntar novamente\", vá em \"Configurações> Apps> Velmora> Permissões\" e altere a configuração para Permitir.",
        ["Russian"] = "Игра не будет работать, если вы откажете в необходимых разрешениях.\nЕсли вы выбрали «Больше не спрашивать», откройте «Настройки> Приложения> Velmora> Разрешения» и разрешите доступ.",
        ["Spanish"] = "El juego no funcionará si deniegas los permisos necesarios.\nSi seleccionaste «No volver a preguntar», ve a «Ajustes> Aplicaciones> Velmora> Permisos» y cambia el ajuste para permitir los permisos.",
        ["Thai"] = "เกมจะไม่ทำงานหากคุณปฏิเสธสิทธิ์ที่จำเป็น\nหากคุณเลือก \"ไม่ต้องถามอีก\" ให้ไปที่ \"การตั้งค่า> แอป> Velmora> สิทธิ์\" แล้วเปลี่ยนการตั้งค่าเป็นอนุญาต",
        ["Vietnamese"] = "Trò chơi sẽ không chạy nếu bạn từ chối các quyền cần thiết.\nNếu bạn đã chọn \"Không hỏi lại\", hãy vào \"Cài đặt> Ứng dụng> Velmora> Quyền\" và đổi cài đặt thành Cho phép.",
    };

    /// <summary>
    /// Has the same language keys as the permission table. A language added to only one of them
    /// would show one notice translated and the other in English. Both the cached static lookup and
    /// PreInitialize get their texts from here, so an edit reaches both.
    /// </summary>
    public static Dictionary<string, string> BuildReinstallAdvice() => new(StringComparer.Ordinal)
    {
        ["Chinese"] = "如果遊戲在遊玩時停止或載入時持續延遲，請從官方 App Store 或 Google Play 下載並重新安裝遊戲。\n謝謝。",
        ["Chinese (Simplified)"] = "如果游戏在游玩时停止或加载时持续延迟，请从官方 App Store 或 Google Play 下载并重新安装游戏。\n谢谢。",
        ["English"] = "If the game stops while playing or there is continuous delay in loading, then download the game from the official App Store or Google Play and install the game again.\nThank you.",
        ["French"] = "Si le jeu s'arrête pendant la partie ou si le chargement prend sans cesse du retard, téléchargez le jeu depuis l'App Store officiel ou Google Play et installez-le de nouveau.\nMerci.",
        ["German"] = "Wenn das Spiel beim Spielen anhält oder das Laden ständig verzögert ist, laden Sie das Spiel aus dem offiziellen App Store oder von Google Play herunter und installieren Sie es erneut.\nVielen Dank.",
        ["Indonesian"] = "Jika game berhenti saat dimainkan atau pemuatan terus-menerus tertunda, unduh game dari App Store resmi atau Google Play dan instal ulang game.\nTerima kasih.",
        ["Japanese"] = "プレイ中にゲームが停止したり、読み込みの遅延が続いたりする場合は、公式の App Store または Google Play からゲームをダウンロードして再インストールしてください。\nありがとうございます。",
        ["Korean"] = "플레이 중 게임이 멈추거나 로딩이 계속 지연되면 공식 App Store 또는 Google Play에서 게임을 다운로드하여 다시 설치해 주세요.\n감사합니다.",
        ["Portuguese"] = "Se o jogo parar durante a partida ou houver atraso contínuo no carregamento, baixe o jogo na App Store oficial ou no Google Play e instale-o novamente.\nObrigado.",
        ["Russian"] = "Если игра останавливается во время игры или загрузка постоянно задерживается, скачайте игру из официального App Store или Google Play и установите её заново.\nСпасибо.",
        ["Spanish"] = "Si el juego se detiene mientras juegas o la carga se retrasa continuamente, descarga el juego desde la App Store oficial o Google Play e instálalo de nuevo.\nGracias.",
        ["Thai"] = "หากเกมหยุดทำงานระหว่างเล่นหรือการโหลดล่าช้าอย่างต่อเนื่อง โปรดดาวน์โหลดเกมจาก App Store หรือ Google Play อย่างเป็นทางการและติดตั้งเกมใหม่\nขอบคุณ",
        ["Vietnamese"] = "Nếu trò chơi dừng khi đang chơi hoặc việc tải liên tục bị chậm, hãy tải trò chơi từ App Store hoặc Google Play chính thức và cài đặt lại.\nCảm ơn bạn.",
    };
}
