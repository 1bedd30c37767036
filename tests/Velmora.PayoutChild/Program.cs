using System.Globalization;
using Velmora.Engine;
using Velmora.Game;

// Boots the game headless on the data folder given, then pays the first campaign race won in
// first place over and over, telling stdout after each payment, until the process is killed.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Velmora.PayoutChild DATA_FOLDER");
    return 2;
}
GameSetup.Register();
using var host = new HeadlessHost(dataPath: args[0]);
host.LoadScene(GameSetup.FirstScene);
if (!host.RunUntil(() => ZuroManager.Instance != null && GameData.instance.loaded && SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 60f))
{
    Console.Error.WriteLine("the game did not reach the lobby");
    return 3;
}
var race = (CampaignData)ZuroManager.Instance!.listRaceDatas[0];
var playing = GamePlaying.instance;
playing.raceType = RaceType.Campaign;
playing.raceData.CopyRaceData(race);
playing.realRaceData = race;
playing.isReplay = false;
Console.WriteLine("ready " + race.reward1PositionCoin + " " + race.rewardExperience);
for (int k = 1; ; k++)
{
    RaceResultPayout.PayCampaign(race, 1, new RaceTimes(92.5f, 45.25f, true), () => GameData.instance.AddMileage(1000, false));
    Console.WriteLine("paid " + k);
}
