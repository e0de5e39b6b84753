using Engine.Scene;
using RaptorRails.Host;
using RaptorRails.Services;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>Registers train selection and hands the advert layer the video-unlock reward.</summary>
internal sealed class TrainSelectionModule : IGameModule
{
    public void Register()
    {
        SceneManager.RegisterSteps(TrainSelectionScene.Name, TrainSelectionScene.BuildInParts);
        BtnAct_AdsRelated.UnlockReward = static () => TrainSelectionHandler.Instance?.VideoRewardedForcefully();
    }
}
