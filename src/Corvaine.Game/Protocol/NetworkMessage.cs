using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Corvaine.Game.Protocol;

/// <summary>The envelope of every frame: a message code and one payload text, encoded as a fixed MS-NRBF record sequence.</summary>
/// <remarks>
/// Every peer writes the same records with the same ids, so the encoder copies a precomputed prefix and
/// the decoder accepts only that sequence. The decoder reads untrusted network bytes: every length is
/// checked against the bytes that remain before anything is allocated, and every fault surfaces as an
/// <see cref="EnvelopeFormatException"/>.
/// </remarks>
public sealed class NetworkMessage
{
    private const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const byte RecordSerializedStreamHeader = 0;
    private const byte RecordClassWithMembersAndTypes = 5;
    private const byte RecordBinaryObjectString = 6;
    private const byte RecordObjectNull = 10;
    private const byte RecordMessageEnd = 11;
    private const byte RecordBinaryLibrary = 12;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeClass = 4;
    private const byte PrimitiveInt32 = 8;

    private const int RootObjectId = 1;
    private const int HeaderId = -1;
    private const int LibraryId = 2;
    private const int CodeObjectId = -3;
    private const int TextObjectId = 4;

    /// <summary>Offset of the message code; everything before it is identical in every envelope.</summary>
    internal const int CodeOffset = 205;

    /// <summary>Offset of the text record (string or null object).</summary>
    internal const int TextOffset = CodeOffset + 4;

    /// <summary>Size of an envelope whose text is absent: the fixed bytes, the null record and the end record.</summary>
    internal const int AbsentTextSize = TextOffset + 2;

    // Record type, object id and end record around a present text; the length prefix and the bytes come on top.
    private const int PresentTextOverhead = TextOffset + 1 + 4 + 1;

    private static readonly byte[] ClassNameBytes = Encoding.UTF8.GetBytes("NetworkMessage");
    private static readonly byte[] CodeMemberNameBytes = Encoding.UTF8.GetBytes("netMessageType");
    private static readonly byte[] TextMemberNameBytes = Encoding.UTF8.GetBytes("message");
    private static readonly byte[] EnumClassNameBytes = Encoding.UTF8.GetBytes("NetMessageTypes");
    private static readonly byte[] EnumValueMemberNameBytes = Encoding.UTF8.GetBytes("value__");

    private static readonly byte[] FixedPrefix = BuildFixedPrefix();

    /// <summary>The message code; any 32-bit value survives a round trip, known or not.</summary>
    public NetMessageTypes netMessageType;

    /// <summary>The payload text; null when absent, which is encoded differently from an empty text.</summary>
    public string? message;

    /// <summary>Creates an envelope with code 0 and an absent text.</summary>
    public NetworkMessage()
    {
    }

    /// <summary>Creates an envelope with the given code and text.</summary>
    public NetworkMessage(NetMessageTypes code, string? text)
    {
        netMessageType = code;
        message = text;
    }

    /// <summary>Encodes this envelope into a new array of exactly the envelope's size.</summary>
    public byte[] ObjectToByteArray()
    {
        string? text = message;
        if (text is null)
        {
            byte[] absent = GC.AllocateUninitializedArray<byte>(AbsentTextSize);
            FixedPrefix.CopyTo(absent.AsSpan());
            BinaryPrimitives.WriteInt32LittleEndian(absent.AsSpan(CodeOffset), (int)netMessageType);
            absent[TextOffset] = RecordObjectNull;
            absent[TextOffset + 1] = RecordMessageEnd;
            return absent;
        }

        // Lone surrogates are replaced by U+FFFD here and in GetBytes alike, so the count always matches.
        int byteCount = Encoding.UTF8.GetByteCount(text);
        int size = checked(PresentTextOverhead + LengthPrefixSize(byteCount) + byteCount);
        byte[] bytes = GC.AllocateUninitializedArray<byte>(size);
        Span<byte> span = bytes;
        FixedPrefix.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[CodeOffset..], (int)netMessageType);
        int position = TextOffset;
        span[position++] = RecordBinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[position..], TextObjectId);
        position += 4;
        position += WriteLengthPrefix(span[position..], byteCount);
        position += Encoding.UTF8.GetBytes(text, span[position..]);
        span[position] = RecordMessageEnd;
        return bytes;
    }

    /// <summary>Decodes an encoded envelope and overwrites both members; on failure the envelope is left unchanged.</summary>
    /// <exception cref="EnvelopeFormatException">The bytes are not exactly one encoded envelope.</exception>
    public void ByteArrayToObject(byte[] bytes)
    {
        if (bytes is null)
        {
            throw new EnvelopeFormatException("No bytes to decode.");
        }
        ByteArrayToObject(new ReadOnlySpan<byte>(bytes));
    }

    /// <summary>Decodes an encoded envelope and overwrites both members; on failure the envelope is left unchanged.</summary>
    /// <exception cref="EnvelopeFormatException">The bytes are not exactly one encoded envelope.</exception>
    public void ByteArrayToObject(ReadOnlySpan<byte> bytes)
    {
        var reader = new EnvelopeReader(bytes);

        reader.ExpectRecord(RecordSerializedStreamHeader, "serialization header");
        reader.ReadInt32(); // root id: taken as read
        reader.ReadInt32(); // header id: taken as read
        reader.ExpectInt32(1, "major version");
        reader.ExpectInt32(0, "minor version");

        reader.ExpectRecord(RecordBinaryLibrary, "library");
        int libraryId = reader.ReadInt32();
        // The library's name is not checked: class names, member names and library ids decide the shape.
        reader.SkipText("library name");

        reader.ExpectRecord(RecordClassWithMembersAndTypes, "envelope class");
        reader.ReadInt32(); // object id: taken as read
        reader.ExpectName(ClassNameBytes, "class name");
        reader.ExpectInt32(2, "member count");
        reader.ExpectName(CodeMemberNameBytes, "first member name");
        reader.ExpectName(TextMemberNameBytes, "second member name");
        reader.ExpectByte(BinaryTypeClass, "first member type kind");
        reader.ExpectByte(BinaryTypeString, "second member type kind");
        reader.ExpectName(EnumClassNameBytes, "first member class name");
        reader.ExpectInt32(libraryId, "first member library id");
        reader.ExpectInt32(libraryId, "class library id");

        reader.ExpectRecord(RecordClassWithMembersAndTypes, "code value object");
        reader.ReadInt32(); // object id: taken as read
        reader.ExpectName(EnumClassNameBytes, "code class name");
        reader.ExpectInt32(1, "code member count");
        reader.ExpectName(EnumValueMemberNameBytes, "code member name");
        reader.ExpectByte(BinaryTypePrimitive, "code member type kind");
        reader.ExpectByte(PrimitiveInt32, "code primitive type");
        reader.ExpectInt32(libraryId, "code class library id");
        int code = reader.ReadInt32();

        string? text;
        int textRecordOffset = reader.Position;
        byte textRecord = reader.ReadByte();
        if (textRecord == RecordBinaryObjectString)
        {
            reader.ReadInt32(); // object id: taken as read
            text = reader.ReadText("payload text");
        }
        else if (textRecord == RecordObjectNull)
        {
            text = null;
        }
        else
        {
            throw new EnvelopeFormatException(textRecordOffset, $"expected a string record (6) or a null record (10) for the payload text, found {textRecord}");
        }

        reader.ExpectRecord(RecordMessageEnd, "message end");
        reader.ExpectEnd();

        netMessageType = (NetMessageTypes)code;
        message = text;
    }

    /// <summary>The code and the text's length; never the text itself, which may carry a password in the clear.</summary>
    public override string ToString() =>
        $"{netMessageType} ({(int)netMessageType}), text {(message is null ? "absent" : $"of {message.Length} characters")}";

    private static int LengthPrefixSize(int count)
    {
        uint value = (uint)count;
        int size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }
        return size;
    }

    private static int WriteLengthPrefix(Span<byte> destination, int count)
    {
        uint value = (uint)count;
        int written = 0;
        while (value >= 0x80)
        {
            destination[written++] = (byte)(value | 0x80);
            value >>= 7;
        }
        destination[written++] = (byte)value;
        return written;
    }

    private static byte[] BuildFixedPrefix()
    {
        byte[] libraryName = Encoding.UTF8.GetBytes(LibraryName);
        var prefix = new byte[CodeOffset];
        int position = 0;

        void Byte(byte value) => prefix[position++] = value;
        void Int32(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(prefix.AsSpan(position), value);
            position += 4;
        }
        void Text(byte[] utf8)
        {
            position += WriteLengthPrefix(prefix.AsSpan(position), utf8.Length);
            utf8.CopyTo(prefix.AsSpan(position));
            position += utf8.Length;
        }

        Byte(RecordSerializedStreamHeader);
        Int32(RootObjectId);
        Int32(HeaderId);
        Int32(1);
        Int32(0);

        Byte(RecordBinaryLibrary);
        Int32(LibraryId);
        Text(libraryName);

        Byte(RecordClassWithMembersAndTypes);
        Int32(RootObjectId);
        Text(ClassNameBytes);
        Int32(2);
        Text(CodeMemberNameBytes);
        Text(TextMemberNameBytes);
        Byte(BinaryTypeClass);
        Byte(BinaryTypeString);
        Text(EnumClassNameBytes);
        Int32(LibraryId);
        Int32(LibraryId);

        Byte(RecordClassWithMembersAndTypes);
        Int32(CodeObjectId);
        Text(EnumClassNameBytes);
        Int32(1);
        Text(EnumValueMemberNameBytes);
        Byte(BinaryTypePrimitive);
        Byte(PrimitiveInt32);
        Int32(LibraryId);

        if (position != CodeOffset)
        {
            throw new InvalidOperationException($"The fixed envelope prefix is {position} bytes, expected {CodeOffset}.");
        }
        return prefix;
    }

    /// <summary>A forward-only cursor over untrusted envelope bytes that fails with the offset of the first misfit.</summary>
    private ref struct EnvelopeReader
    {
        // Five 7-bit groups carry 35 bits; only 31 of them may be set for a non-negative 32-bit count.
        private const int MaxLengthPrefixBytes = 5;
        private const byte MaxLastLengthGroup = 0x07;

        private readonly ReadOnlySpan<byte> _bytes;

        public EnvelopeReader(ReadOnlySpan<byte> bytes)
        {
            _bytes = bytes;
            Position = 0;
        }

        public int Position { get; private set; }

        private readonly int Remaining => _bytes.Length - Position;

        public byte ReadByte()
        {
            if (Remaining < 1)
            {
                throw new EnvelopeFormatException(Position, "the envelope ends early");
            }
            return _bytes[Position++];
        }

        public int ReadInt32()
        {
            if (Remaining < 4)
            {
                throw new EnvelopeFormatException(Position, "the envelope ends inside a 32-bit integer");
            }
            int value = BinaryPrimitives.ReadInt32LittleEndian(_bytes.Slice(Position, 4));
            Position += 4;
            return value;
        }

        public void ExpectRecord(byte recordType, string what)
        {
            int offset = Position;
            byte found = ReadByte();
            if (found != recordType)
            {
                throw new EnvelopeFormatException(offset, $"expected record {recordType} ({what}), found {found}");
            }
        }

        public void ExpectByte(byte expected, string what)
        {
            int offset = Position;
            byte found = ReadByte();
            if (found != expected)
            {
                throw new EnvelopeFormatException(offset, $"expected {what} {expected}, found {found}");
            }
        }

        public void ExpectInt32(int expected, string what)
        {
            int offset = Position;
            int found = ReadInt32();
            if (found != expected)
            {
                throw new EnvelopeFormatException(offset, $"expected {what} {expected}, found {found}");
            }
        }

        public void ExpectName(ReadOnlySpan<byte> expectedUtf8, string what)
        {
            int offset = Position;
            ReadOnlySpan<byte> found = ReadTextBytes(what);
            if (!found.SequenceEqual(expectedUtf8))
            {
                throw new EnvelopeFormatException(offset, $"unexpected {what}");
            }
        }

        public void SkipText(string what)
        {
            int offset = Position;
            ReadOnlySpan<byte> found = ReadTextBytes(what);
            if (!Utf8.IsValid(found))
            {
                throw new EnvelopeFormatException(offset, $"the {what} is not valid UTF-8");
            }
        }

        public string ReadText(string what)
        {
            int offset = Position;
            ReadOnlySpan<byte> found = ReadTextBytes(what);
            // Invalid UTF-8 is refused rather than replaced, so a payload never changes on its way in.
            if (!Utf8.IsValid(found))
            {
                throw new EnvelopeFormatException(offset, $"the {what} is not valid UTF-8");
            }
            return Encoding.UTF8.GetString(found);
        }

        public void ExpectEnd()
        {
            if (Remaining != 0)
            {
                throw new EnvelopeFormatException(Position, $"{Remaining} bytes follow the end of the message");
            }
        }

        private ReadOnlySpan<byte> ReadTextBytes(string what)
        {
            int offset = Position;
            uint length = 0;
            int shift = 0;
            for (int i = 0; ; i++)
            {
                byte group = ReadByte();
                if (i == MaxLengthPrefixBytes - 1)
                {
                    if ((group & 0x80) != 0)
                    {
                        throw new EnvelopeFormatException(offset, $"the length prefix of the {what} is longer than {MaxLengthPrefixBytes} bytes");
                    }
                    if (group > MaxLastLengthGroup)
                    {
                        throw new EnvelopeFormatException(offset, $"the length prefix of the {what} is negative or too large");
                    }
                }
                length |= (uint)(group & 0x7F) << shift;
                if ((group & 0x80) == 0)
                {
                    break;
                }
                shift += 7;
            }
            // Checked before anything is allocated, so a forged prefix can never ask for more than the frame holds.
            if (length > (uint)Remaining)
            {
                throw new EnvelopeFormatException(offset, $"the {what} claims {length} bytes but only {Remaining} remain");
            }
            ReadOnlySpan<byte> text = _bytes.Slice(Position, (int)length);
            Position += (int)length;
            return text;
        }
    }
}
