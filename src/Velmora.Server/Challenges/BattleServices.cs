using Microsoft.Extensions.DependencyInjection;
using Velmora.Server.Files;
using Velmora.Server.Scheduling;

namespace Velmora.Server.Challenges;

/// <summary>The services of battles, their scheduled jobs and the content pictures (handlers and rules register themselves).</summary>
public static class BattleServices
{
    public static IServiceCollection AddBattles(this IServiceCollection services)
    {
        services.AddSingleton<BattleContent>();
        services.AddSingleton<ChallengeView>();
        services.AddSingleton<BattlePushes>();
        services.AddSingleton<BattleService>();
        services.AddSingleton<BotPlayers>();
        services.AddSingleton<BotMoves>();
        services.AddSingleton<BattleSweep>();
        services.AddHostedService<BattleScheduler>();
        services.AddSingleton<PictureDownloads>();
        return services;
    }
}
