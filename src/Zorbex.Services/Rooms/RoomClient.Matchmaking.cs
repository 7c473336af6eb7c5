using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

// Lobby, creating, joining and leaving rooms; in offline mode all of it happens at once, locally.
public sealed partial class RoomClient
{
    /// <summary>The local player's custom properties, sent with the next join and kept while in a room.</summary>
    public PropertyTable LocalPlayerProperties => LocalPlayer?.CustomProperties ?? _localProperties;

    /// <summary>Sets several keys of the local player at once; before a room they travel with the join.</summary>
    public void SetLocalPlayerProperties(PropertyTable changes)
    {
        if (LocalPlayer is { } local)
        {
            SetPlayerProperties(local, changes);
            return;
        }

        Merge(_localProperties, changes);
    }

    public bool JoinLobby()
    {
        if (_offline || State != ClientState.ConnectedToMaster)
        {
            return false;
        }

        State = ClientState.JoiningLobby;
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.JoinLobby);
        SendReliable();
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.JoinedLobby)
        {
            return false;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.LeaveLobby);
        SendReliable();
        return true;
    }

    /// <summary>Creates a room with a name the server picks, holding slots for <paramref name="expectedUsers"/>.</summary>
    public bool CreateRoom(RoomOptions options, IReadOnlyList<string>? expectedUsers = null)
    {
        if (_offline)
        {
            return EnterOfflineRoom(options);
        }

        if (!ReadyToJoin())
        {
            return false;
        }

        _joinOp = ClientOp.CreateRoom;
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.CreateRoom);
        options.Write(_writer);
        _writer.WriteValue(expectedUsers?.ToArray() ?? []);
        WriteSelf();
        SendReliable();
        return true;
    }

    public bool JoinRoom(string name) => JoinByName(name, rejoin: false);

    /// <summary>Takes back this user's slot in <paramref name="name"/> (same actor number) while the connection is up.</summary>
    public bool RejoinRoom(string name) => JoinByName(name, rejoin: true);

    /// <summary>Joins a random open, visible room whose properties equal <paramref name="expectedProperties"/>.</summary>
    /// <param name="expectedMaxPlayers">0 for any.</param>
    public bool JoinRandomRoom(
        PropertyTable? expectedProperties = null,
        byte expectedMaxPlayers = 0,
        MatchmakingMode mode = MatchmakingMode.Random,
        IReadOnlyList<string>? expectedUsers = null)
    {
        if (_offline)
        {
            return EnterOfflineRoom(new RoomOptions());
        }

        if (!ReadyToJoin())
        {
            return false;
        }

        _joinOp = ClientOp.JoinRandomRoom;
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.JoinRandomRoom);
        _writer.WriteTable(expectedProperties ?? new PropertyTable());
        _writer.WriteByte(expectedMaxPlayers);
        _writer.WriteByte((byte)mode);
        _writer.WriteValue(expectedUsers?.ToArray() ?? []);
        WriteSelf();
        SendReliable();
        return true;
    }

    /// <summary>
    /// Joins a random open, visible room whose properties equal <paramref name="expectedProperties"/>, or, when none
    /// does, a new room made with <paramref name="options"/> (and those properties): the server decides in one step,
    /// so players who ask at the same moment meet. <see cref="CreatedRoom"/> is raised when the room is new.
    /// </summary>
    /// <param name="expectedMaxPlayers">0 for any.</param>
    public bool JoinRandomOrCreateRoom(
        PropertyTable? expectedProperties,
        RoomOptions options,
        byte expectedMaxPlayers = 0,
        MatchmakingMode mode = MatchmakingMode.Random,
        IReadOnlyList<string>? expectedUsers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_offline)
        {
            return EnterOfflineRoom(options);
        }

        if (!ReadyToJoin())
        {
            return false;
        }

        _joinOp = ClientOp.JoinRandomOrCreateRoom;
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.JoinRandomOrCreateRoom);
        _writer.WriteTable(expectedProperties ?? new PropertyTable());
        _writer.WriteByte(expectedMaxPlayers);
        _writer.WriteByte((byte)mode);
        _writer.WriteValue(expectedUsers?.ToArray() ?? []);
        options.Write(_writer);
        WriteSelf();
        SendReliable();
        return true;
    }

    /// <summary>Leaves the room; as inactive (the default) the slot and actor number wait for a rejoin within the player time-to-live.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (_offline)
        {
            if (CurrentRoom is null)
            {
                return false;
            }

            ResetRoom();
            State = ClientState.ConnectedToMaster;
            Raise(LeftRoom);
            Raise(ConnectedToMaster);
            return true;
        }

        if (!InRoom)
        {
            return false;
        }

        if (!becomeInactive)
        {
            _lastRoomName = null;
        }

        State = ClientState.Leaving;
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.LeaveRoom);
        _writer.WriteBool(becomeInactive);
        SendReliable();
        return true;
    }

    /// <summary>Hands the master role to another player; only the master client may (false otherwise, nothing sent).</summary>
    public bool SetMasterClient(RoomPlayer player)
    {
        if (_offline || !InRoom || !IsMasterClient)
        {
            return false;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.SetMaster);
        _writer.WriteInt(player.ActorNumber);
        SendReliable();
        return true;
    }

    private bool JoinByName(string name, bool rejoin)
    {
        if (_offline)
        {
            return EnterOfflineRoom(new RoomOptions());
        }

        if (string.IsNullOrEmpty(name) || !ReadyToJoin())
        {
            return false;
        }

        _joinOp = ClientOp.JoinRoom;
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.JoinRoom);
        _writer.WriteString(name);
        _writer.WriteBool(rejoin);
        WriteSelf();
        SendReliable();
        return true;
    }

    private bool ReadyToJoin()
    {
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby))
        {
            Log($"cannot join a room while {State}.");
            return false;
        }

        _stateBeforeJoin = State;
        State = ClientState.Joining;
        return true;
    }

    private void WriteSelf()
    {
        _writer.WriteString(_nickName);
        _writer.WriteTable(_localProperties);
    }

    private bool EnterOfflineRoom(RoomOptions options)
    {
        if (CurrentRoom is not null)
        {
            Log("already in the offline room.");
            return false;
        }

        var room = new Room(this, OfflineRoomName, options.MaxPlayers == 0 ? 1 : options.MaxPlayers, true, false, 0, 0)
        {
            MasterClientId = 1,
        };
        Merge(room.CustomProperties, options.CustomProperties);
        var local = new RoomPlayer(this, 1, AuthUserId, _nickName, isLocal: true);
        Merge(local.CustomProperties, _localProperties);
        room.PlayerMap[1] = local;
        CurrentRoom = room;
        LocalPlayer = local;
        State = ClientState.Joined;
        Raise(CreatedRoom);
        Raise(JoinedRoom);
        return true;
    }

    private static void Merge(PropertyTable target, PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                target.Remove(key);
            }
            else
            {
                target[key] = value;
            }
        }
    }
}
