/*
 * Plays seeded random operations against the ad service with one network adapter and one
 * back-fill, looking for orders of events that lose or repeat a callback. Each seed starts a fresh
 * rig and runs 80 operations, and the rules on sound and callback counts are checked after each
 * one. The list of counts has one slot per show request, and the list of suspenders remembers the
 * pauses still held. At the end the pauses are released, held ads are closed and the emergency tap
 * is given, after which no request may be left unanswered.
 */
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

using PastelPaw.Monetization.Tests.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>
/// Random sequences (fixed seeds) of show requests, adapter answers, pauses, taps and time: whatever
/// happens, each caller is called back exactly once, and the sound is off exactly while an ad is up.
/// </summary>
public class AdsServiceSequenceTests
{
    private static readonly AdsType[] Fullscreen = [AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial];

    /// <summary>
    /// Gives the 40 seeds 1000 to 1039, each reported as its own test case.
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 40; i++)
        {
            data.Add(1000 + i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryRequestIsCalledBackExactlyOnceAndTheSoundFollowsTheAd(int seed)
    {
        // The seed fixes the whole sequence. Adding, removing or reordering a draw below changes
        // what each seed plays.
        var random = new Random(seed);
        var net = new ScriptedAdapter("Net");
        var backFill = new ScriptedBackFill();
        AdapterScript[] scripts = [net.Script, backFill.Script];
        using var rig = new AdsServiceRig(new MobileStoreConfig { InterstitialColdownSeconds = random.Next(0, 6), BannerCheckDelaySeconds = 2 }, [net, backFill]).Start();

        var counts = new List<int>();
        var suspenders = new List<(AdsType Type, object Key)>();

        for (int op = 0; op < 80; op++)
        {
            // Draws 0 to 8: a show request has two chances in nine, the other operations one each.
            switch (random.Next(9))
            {
                case 0:
                case 1:
                {
                    var type = Fullscreen[random.Next(Fullscreen.Length)];
                    bool withCallback = random.Next(4) != 0;
                    // The callback captures this local, so it adds to its own request's slot even
                    // when it arrives many operations later.
                    int index = counts.Count;
                    counts.Add(0);
                    if (type == AdsType.Interstitial)
                        {
                            rig.Service.ShowInterstitial(withCallback ? () => counts[index]++ : null);
                        }
                        else if (type == AdsType.Reward)
                        {
                            rig.Service.ShowReward(withCallback ? _ => counts[index]++ : null);
                        }
                        else
                        {
                            rig.Service.ShowRewardedInterstitial(withCallback ? _ => counts[index]++ : null);
                        }

                        if (!withCallback)
                        {
                            // Nobody can report a request without a callback, so its slot is
                            // filled by hand to satisfy the final check for 1.
                            counts[index] = 1;
                        }

                        break;
                }
                case 2:
                {
                    var script = scripts[random.Next(scripts.Length)];
                    script.SetReady(Fullscreen[random.Next(Fullscreen.Length)], random.Next(3) != 0);
                    break;
                }
                case 3:
                    // The two lines draw an adapter separately, so the close mode and the reward
                    // result may land on different scripts.
                    scripts[random.Next(scripts.Length)].CloseMode = (CloseMode)random.Next(3);
                    scripts[random.Next(scripts.Length)].RewardResult = random.Next(2) == 0;
                    break;
                case 4:
                    scripts[random.Next(scripts.Length)].CloseHeld();
                    break;
                case 5:
                    // Up to six seconds pass, so two or more of these can carry an open ad beyond
                    // the ten-second emergency wait.
                    rig.Host.StepSeconds((float)(random.NextDouble() * 6), 0.1f);
                    break;
                case 6:
                    rig.Tap();
                    rig.Host.StepFrames(2, 0.1f);
                    break;
                case 7:
                {
                    var type = Fullscreen[random.Next(Fullscreen.Length)];
                        // A fresh key per pause keeps several pauses of one format apart. Resume
                        // needs the same key, so it is stored with its format.
                        object key = new object();
                    rig.Service.Pause(type, key);
                    suspenders.Add((type, key));
                    break;
                }
                default:
                    // With no pause held this does nothing and draws no number.
                    if (suspenders.Count > 0)
                    {
                        int i = random.Next(suspenders.Count);
                        rig.Service.Resume(suspenders[i].Type, suspenders[i].Key);
                        suspenders.RemoveAt(i);
                    }
                    break;
            }

            // Checked after each operation so that a failure points at the step that caused it. A
            // count may still be 0 while an ad is open, but 2 means a repeated callback.
            Assert.Equal(rig.Service.IsAnyFullscreenAdsShowing(), Audio.Pause);
            Assert.All(counts, c => Assert.InRange(c, 0, 1));
        }

        foreach (var (type, key) in suspenders)
        {
            rig.Service.Resume(type, key);
        }

        foreach (var script in scripts)
        {
            script.CloseHeld();
        }

        // 10.5 seconds is past the emergency wait, so an ad that is still up ends with the tap
        // that follows.
        rig.Host.StepSeconds(10.5f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);

        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.False(Audio.Pause);
        Assert.False(rig.Service.IsAnyFullscreenAdsShowing());
        foreach (var type in Fullscreen)
        {
            Assert.False(rig.Service.IsPaused(type));
        }

        // Each key was paused once and resumed once, so the service has no reason to report a
        // failed resume.
        Assert.DoesNotContain(rig.Host.Log.Errors, e => e.StartsWith("AdsService can't resume", StringComparison.Ordinal));
    }
}
