/*
 * Gathers game objects, sound clips and textures from the feature content classes into three
 * independent sequences for checks to loop over. Nothing is stored here: each entry is fetched
 * when the loop reaches it, so an exception from one entry surfaces there and ends that sequence.
 * New content is covered only once it has its own yield line.
 */
using Engine;
using Engine.Assets;

namespace Content.Tests;

/// The pictures, sounds and pieces the game's features make for themselves, checked with the shared ones.
static class FeatureContent
{
    /// <summary>
    /// Calling this builds nothing yet; every fresh enumeration runs the factory calls again, so
    /// keep a list when the same results are needed twice.
    /// </summary>
    public static IEnumerable<GameObject> Pieces()
    {
        yield return Game.Rewards.Coins.CoinContent.Piece();
        yield return Game.Rewards.Coins.CoinContent.Pier();
        yield return Game.Rewards.Coins.CoinContent.Hill();
        yield return Game.Rewards.SpeedCameras.SpeedCameraContent.Piece();
        // Same factory as the entry before, now with an explicit argument, so both call forms are
        // exercised.
        yield return Game.Rewards.SpeedCameras.SpeedCameraContent.Piece(170);
        yield return Game.Rewards.Missions.HospitalContent.Marker();
        yield return Game.Rewards.Missions.HospitalContent.Building();
        yield return Game.Rewards.Missions.HospitalContent.Bay("Bay", "JOBS", Game.Rewards.Missions.HospitalContent.JobBlue);
        yield return Game.Rewards.Missions.HospitalContent.Patient(0);
        yield return Game.Rewards.Missions.HospitalContent.PatientIcon();
        yield return Game.Rewards.Missions.HospitalContent.PickupRing(4.5f);
        yield return Game.Driving.Charging.ChargingContent.Station();
        yield return Game.Driving.CarWash.CarWashContent.Arch();
    }

    public static IEnumerable<SoundClip> Sounds()
    {
        yield return Game.Content.Audio.RewardSounds.CoinChime;
        yield return Game.Driving.CarWash.CarWashContent.SprayLoop;
        yield return Game.Driving.Police.PoliceContent.SirenLoop;
    }

    public static IEnumerable<Texture> Textures()
    {
        yield return Game.Rewards.Coins.CoinContent.Face;
        yield return Game.Driving.CarWash.CarWashContent.RoadDirt;
        yield return Game.Rewards.Coins.CoinContent.Icon;
        yield return Game.Rewards.SpeedCameras.SpeedCameraContent.SignFace;
        yield return Game.Rewards.SpeedCameras.SpeedCameraContent.Icon;
    }
}
