using System.Text.Json.Serialization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>The wire records of the account server. Each JSON key is the field's name, in the order the
/// fields are declared here, which is also the order the plain-record codec writes them in.</summary>
public partial class FanClubController
{
    /// <summary>The cloud-save document, as one text.</summary>
    public sealed class SaveDataPayload
    {
        public string? save;
    }

    /// <summary>Body of a guest save without a fan code and of the member save.</summary>
    public sealed class SavePayload
    {
        public SaveDataPayload? data;
        public string? last_sync_date;
        public string? device_id;
        public string? platform;
        public string? pin;
    }

    /// <summary>Body of a guest save with a fan code and of the restore.</summary>
    public sealed class SavePayloadWithFanCode
    {
        public SaveDataPayload? data;
        public string? last_sync_date;
        public string? fancode;
        public string? device_id;
        public string? platform;
        public string? pin;
    }

    /// <summary>Body of the session report.</summary>
    public sealed class SaveTimePayload
    {
        public string? fan_code;
        public int total_seconds;
        public string? build_version;
    }

    /// <summary>Body of a message-state update: "read" or "delete".</summary>
    public sealed class ActionPayload
    {
        public string? action;
    }

    /// <summary>Reply of both saves. <c>device_secret</c> comes once, with a new fan code (or when an
    /// account made before there were secrets is claimed).</summary>
    public sealed class SaveResponse
    {
        public string? message;
        public string? fancode;
        public string? name;
        public string? token;
        public string? updated_at;
        public string? error;
        public string? device_secret;
    }

    /// <summary>Reply of the restore.</summary>
    public sealed class RestoreSaveResponse
    {
        public SaveDataPayload? data;
        public string? token;
        public string? fancode;
        public string? name;
        public string? updated_at;
    }

    /// <summary>Body of a failed reply.</summary>
    public sealed class ErrorResponse
    {
        public string? error;
    }

    /// <summary>Reply of the notification count.</summary>
    public sealed class MessagesCount
    {
        public int count;
    }

    /// <summary>One inbox message.</summary>
    public sealed class Message
    {
        public int id;
        public string? title;
        public string? content;
        public string? status;
        public string? created_at;
        public bool is_read;
        public bool is_deleted;
        public bool is_broadcast;
        public Promo? promo;

        /// <summary>The list row shown for the message; the client's own, never on the wire.</summary>
        [JsonIgnore]
        public GameObject? objectInstance;
    }

    /// <summary>A promo attached to a message.</summary>
    public sealed class Promo
    {
        public int id;
        public string? name;
        public string? description;
        public string? code;
        public string? expires_at;
        public bool redeemed;
        public bool single_use;
    }

    public enum UpdateMessageMode
    {
        Read = 0,
        Delete = 1,
    }

    public enum FanClubRewardType
    {
        Error = 0,
        Coins = 1,
        Gems = 2,
    }
}
