/*
 * Shows and changes the player's rating of one level. Setup picks the level and asks the backend
 * for its rating; the reply reaches DidGetLevelRating, which sets the rating and redraws the
 * stars. A tap goes the other way: rating and stars change at once, then LocalDB is given the
 * value. Requests and taps use the current level_id, so Setup has to come first.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Pelloro;

/// <summary>
/// The five rating stars on the level-complete screen for levels in review, with the level's feedback page
/// and its discussion link. It fetches the rating the player gave before and stores a new one at a tap.
/// </summary>
public class LevelRatingRequest : Behaviour
{
    public Button? star1, star2, star3, star4, star5;
    public Sprite? image0, image1;
    public int level_id;
    public int rating = 1;

    public void Setup(int level_id)
    {
        this.level_id = level_id;
        GetRating();
    }

    private LocalDB? Db => GameManager.instance?.localDB;

    private void GetRating()
    {
        if (Db is not { } db)
            return;
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", db.user_id);
        form.AddField("level_id", level_id);
        VXPostServer.Post(db.server_url + "/wizards/get_level_rating.php", form, DidGetLevelRating, null);
    }

    protected override void OnAppPause(bool paused)
    {
        // On return to the app the rating is read again, but only while the stars' object is
        // active, so a hidden one sends no request.
        if (!paused && SceneObject.ActiveInHierarchy)
            GetRating();
    }

    /// <summary>The stored rating arrives; a reply for another level than the one shown (a late one) is ignored.</summary>
    public void DidGetLevelRating(JsonNode reply, WebPost request, WWWFormWithChecksum form)
    {
        // IntOf gives 0 for a missing field, so a reply without "error" counts as a success.
        if (IntOf(reply["error"]) != 0)
            return;
        // The form still names the level that was asked about: if that was 12 and Setup has since
        // moved on to 15, the answer for 12 must not overwrite the stars of 15.
        if (form.fields["level_id"] is { } asked && IntOf(asked) != level_id)
        {
            Log.Info("rating reply for level " + IntOf(asked) + " ignored; level " + level_id + " is shown");
            return;
        }
        rating = IntOf(reply["rating"]);
        UpdateStars();
    }

    private Button?[] Stars => [star1, star2, star3, star4, star5];

    public void UpdateStars()
    {
        var stars = Stars;
        // k is the star's number, from 1: a rating of 3 gives stars 1 to 3 image1 and the other
        // two image0; a rating of 0 gives all five image0.
        for (int k = 1; k <= stars.Length; k++)
            if (stars[k - 1]?.GetComponent<Image>() is { } image)
                image.Sprite = rating > k - 1 ? image1 : image0;
    }

    public void DidTapStarButton(int stars)
    {
        rating = stars;
        UpdateStars();
        Db?.SetLevelRating(level_id, rating);
    }

    public void DidTapFeedbackButton()
    {
        Log.Info("did tap feedback button");
        if (Db is not { } db)
            return;
        AppInfo.OpenUrl(LevelEditor.FeedbackUrl(db.user_id, level_id));
        if (db.HasUnreadFeedback(level_id))
            db.SetFeedbackIsRead(level_id);
    }

    public void DidTapSlackFeedbackButton()
    {
        if (Db is not { } db)
            return;
        var form = new WWWFormWithChecksum();
        form.AddField("user_id", db.user_id);
        form.AddField("level_id", level_id);
        VXPostServer.Post(db.server_url + "wizards/get_slack_link.php", form, DidGetSlackLink, null);
    }

    /// <summary>The discussion link arrives; it is opened only when it is an https address.</summary>
    public void DidGetSlackLink(JsonNode reply, WebPost request, WWWFormWithChecksum form)
    {
        Log.Info("Did Get Slack Link:" + reply.ToJsonString());
        if (IntOf(reply["error"]) != 0)
            return;
        string link = reply["permalink"]?.ToString() ?? "";
        if (link.Length <= 1)
            return;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error("discussion link is not an https address; not opened: " + link);
            return;
        }
        AppInfo.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>
    /// Reads a whole number sent as a number or as text: 4 and "4" give 4, 4.7 is cut to 4, and
    /// null, an object or unreadable text gives 0.
    /// </summary>
    private static int IntOf(JsonNode? node)
    {
        if (node is JsonValue value)
        {
            if (value.TryGetValue(out int i))
                return i;
            if (value.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i))
                return i;
            if (value.TryGetValue(out double d))
                return (int)d;
        }
        return 0;
    }
}
