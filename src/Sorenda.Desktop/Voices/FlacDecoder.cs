/*
 * Turns FLAC bytes into interleaved floats, or throws an exception whose message says what was
 * wrong. Decode reads the metadata once, then calls ReadFrame in a loop; each frame fills one
 * block of integers per channel, which Decode hashes, scales and keeps as a chunk until the chunks
 * are joined. Within a frame the data passes through ReadSubframe, its predictor and Residual, and
 * Decorrelate then turns a coded stereo pair back into left and right. One BitReader goes by
 * reference through these steps, so they must consume fields in exactly the order the stream
 * stores them. The per-channel blocks are reused from frame to frame, and their size rests on the
 * largest block STREAMINFO declares.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Sorenda.Desktop.Voices;

/// <summary>A FLAC stream longer than a recording may be, found while decoding.</summary>
internal sealed class FlacTooLongException(string message) : Exception(message);

/// <summary>
/// Reads FLAC, which the window library's build does not decode: the stream's STREAMINFO, then
/// every frame (constant, verbatim, fixed and linear-prediction subframes, Rice-coded residuals,
/// the three kinds of stereo decorrelation, wasted bits), each frame's header CRC-8 and whole
/// CRC-16 checked, and the samples' MD5 against STREAMINFO's where it gives one. Nothing in the
/// file is trusted: sizes and counts are checked before anything is allocated, and the number of
/// samples is capped (before decoding from STREAMINFO's total, and again while decoding, for a
/// stream that does not state it), so a small file can never decode to hours of sound.
/// </summary>
internal static class FlacDecoder
{
    /// <summary>What STREAMINFO says of the stream.</summary>
    public readonly record struct StreamInfo(int Rate, int Channels, int BitsPerSample, long TotalFrames, int MaxBlockSize, byte[] Md5)
    {
        /// <summary>Its length in seconds; 0 when the stream does not say.</summary>
        public double Seconds => TotalFrames / (double)Rate;
    }

    /// <summary>Whether the bytes begin as a FLAC stream.</summary>
    public static bool IsFlac(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual("fLaC"u8);

    /// <summary>Reads STREAMINFO (the first metadata block); throws <see cref="InvalidDataException"/> when it is missing or impossible.</summary>
    public static StreamInfo ReadInfo(ReadOnlySpan<byte> b) => ReadInfo(b, out _);

    /// <summary>
    /// Decodes a whole FLAC stream into interleaved samples from −1 to 1. At most
    /// <paramref name="maxSamples"/> samples (frames times channels) and
    /// <paramref name="maxSeconds"/> of sound are decoded; a longer stream throws
    /// <see cref="FlacTooLongException"/>, a damaged one <see cref="InvalidDataException"/>.
    /// </summary>
    public static DecodedSound Decode(byte[] bytes, long maxSamples, double maxSeconds)
    {
        var info = ReadInfo(bytes, out var firstFrame);
        // The time limit is cut down to whole frames before the channels multiply it: 10 s at
        // 44100 Hz in stereo gives 441000 frames, so 882000 samples. The stricter of the two
        // limits then holds.
        maxSamples = Math.Min(maxSamples, (long)(maxSeconds * info.Rate) * info.Channels);
        if (info.TotalFrames * info.Channels > maxSamples)
        {
            throw new FlacTooLongException($"{info.Seconds:0.#} s of sound");
        }

        var expected = info.TotalFrames > 0 ? info.TotalFrames * info.Channels : maxSamples;
        var output = new List<float[]>();
        var decoded = 0L;
        var reader = new BitReader(bytes, firstFrame);
        // Samples stay per channel and integer until the frame is complete, because prediction and
        // stereo decoding must be exact. They are long since the side channel of 32-bit sound
        // needs 33 bits.
        var blocks = new long[info.Channels][];
        for (var c = 0; c < blocks.Length; c++)
        {
            blocks[c] = new long[info.MaxBlockSize];
        }

        // Full scale is the most negative value: for 16 bits the factor is 1/32768, so −32768
        // becomes −1 and 32767 falls just short of 1.
        var scale = 1f / (1L << (info.BitsPerSample - 1));
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        // Rounded up to whole bytes, as the MD5 is taken over samples stored that way: 12-bit
        // sound takes 2 bytes a sample.
        var sampleBytes = (info.BitsPerSample + 7) / 8;
        var pcm = new byte[info.MaxBlockSize * info.Channels * sampleBytes];
        // With a stated total, decoding stops there and bytes after the last frame are not read.
        // Without one it runs to the end of the bytes, so whatever follows a frame must be another
        // frame.
        while (reader.BytePosition < bytes.Length && (info.TotalFrames == 0 || decoded < info.TotalFrames * info.Channels))
        {
            var blockSize = ReadFrame(ref reader, bytes, info, blocks);
            // Checked before the chunk is allocated. For a stream that states no total, this is
            // the check that enforces the limit.
            if (decoded + ((long)blockSize * info.Channels) > maxSamples)
            {
                throw new FlacTooLongException($"more than {maxSeconds:0.#} s of sound");
            }

            var chunk = new float[blockSize * info.Channels];
            var p = 0;
            for (var i = 0; i < blockSize; i++)
            {
                for (var c = 0; c < info.Channels; c++)
                {
                    var v = blocks[c][i];
                    chunk[(i * info.Channels) + c] = v * scale;
                    for (var k = 0; k < sampleBytes; k++)
                    {
                        // Low byte first, the order the MD5 expects. The shift keeps the sign, so
                        // a 12-bit −2 is hashed as FE FF.
                        pcm[p++] = (byte)(v >> (8 * k));
                    }
                }
            }

            // Hashes just the bytes this frame wrote; a frame shorter than the largest block
            // leaves older bytes behind them in the buffer.
            md5.AppendData(pcm, 0, p);
            output.Add(chunk);
            decoded += chunk.Length;
        }

        // The loop can end below the stated total when the bytes run out, or above it when the
        // last frame overshoots; both are refused.
        if (info.TotalFrames > 0 && decoded != expected)
        {
            throw new InvalidDataException($"the stream is cut short ({decoded / info.Channels} of {info.TotalFrames} samples)");
        }

        // Reached with zero only when the total is unstated and no frame follows the metadata.
        if (decoded == 0)
        {
            throw new InvalidDataException("it holds no sound");
        }

        // An MD5 of all zeros is the format's way of saying that none was stored, so the
        // comparison is skipped.
        if (info.Md5.Any(x => x != 0) && !md5.GetHashAndReset().AsSpan().SequenceEqual(info.Md5))
        {
            throw new InvalidDataException("its samples do not match the checksum in its header");
        }

        var samples = new float[decoded];
        var at = 0;
        foreach (var chunk in output)
        {
            chunk.CopyTo(samples, at);
            at += chunk.Length;
        }

        return new DecodedSound(samples, info.Channels, info.Rate);
    }

    /// <summary>
    /// Walks the chain of metadata blocks to the one flagged as last. STREAMINFO is parsed, the
    /// others are stepped over by their length, and firstFrame receives the offset just after the
    /// chain, where audio frames begin.
    /// </summary>
    private static StreamInfo ReadInfo(ReadOnlySpan<byte> b, out int firstFrame)
    {
        if (!IsFlac(b))
        {
            throw new InvalidDataException("not a FLAC stream");
        }

        var at = 4;
        StreamInfo? info = null;
        while (true)
        {
            if (at + 4 > b.Length)
            {
                throw new InvalidDataException("its metadata is cut short");
            }

            // A block header is four bytes: the last-block flag in the top bit, seven bits of
            // type, and a 24-bit big-endian length. For example 80 00 00 22 is a last block of
            // type 0 with 34 bytes.
            var last = (b[at] & 0x80) != 0;
            var type = b[at] & 0x7F;
            var length = (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
            at += 4;
            // The length is compared with what remains, so the slice below and the next offset
            // stay within the bytes.
            if (length > b.Length - at)
            {
                throw new InvalidDataException("its metadata is cut short");
            }

            // The value is null only for the first block, so this branch is what forces STREAMINFO
            // to come first.
            if (info is null)
            {
                if (type != 0 || length != 34)
                {
                    throw new InvalidDataException("it does not begin with STREAMINFO");
                }

                info = Info(b.Slice(at, 34));
            }
            else if (type == 0)
            {
                throw new InvalidDataException("it has two STREAMINFO blocks");
            }

            at += length;
            if (last)
            {
                firstFrame = at;
                return info.Value;
            }
        }
    }

    /// <summary>
    /// Unpacks the 34 bytes: two 16-bit block sizes, six bytes of frame sizes that are passed over,
    /// one 64-bit word of packed fields, then the 16-byte MD5.
    /// </summary>
    private static StreamInfo Info(ReadOnlySpan<byte> s)
    {
        var minBlock = BinaryPrimitives.ReadUInt16BigEndian(s);
        var maxBlock = BinaryPrimitives.ReadUInt16BigEndian(s[2..]);
        // From the top, the word holds 20 bits of rate, 3 of channels less one, 5 of sample width
        // less one and 36 of total frames. CD sound therefore stores 44100, 1 and 15.
        var packed = BinaryPrimitives.ReadUInt64BigEndian(s[10..]);
        var rate = (int)(packed >> 44);
        var channels = (int)((packed >> 41) & 7) + 1;
        var bits = (int)((packed >> 36) & 31) + 1;
        var total = (long)(packed & 0xF_FFFF_FFFF);
        // The upper size is a 16-bit field, so it cannot exceed 65535; that bounds the buffers
        // Decode allocates from it.
        if (minBlock < 16 || maxBlock < minBlock)
        {
            throw new InvalidDataException($"impossible block sizes ({minBlock} to {maxBlock})");
        }

        // A rate of at least 1 also keeps the division in Seconds meaningful.
        if (rate is < 1 or > 655350)
        {
            throw new InvalidDataException($"a sample rate of {rate} Hz");
        }

        if (bits < 4)
        {
            throw new InvalidDataException($"{bits}-bit samples");
        }

        return new StreamInfo(rate, channels, bits, total, maxBlock, s[18..34].ToArray());
    }

    /// <summary>Reads one frame into <paramref name="blocks"/> (one block per channel); returns its block size.</summary>
    private static int ReadFrame(ref BitReader r, byte[] bytes, StreamInfo info, long[][] blocks)
    {
        // Kept for the error messages and as the point from which both checksums are computed.
        var start = r.BytePosition;
        // Fourteen sync bits followed by a reserved zero, read together: a frame starts with the
        // bytes FF F8 or FF F9.
        if (r.Read(15) != 0x7FFC)
        {
            throw new InvalidDataException($"no frame begins at byte {start}");
        }

        r.Read(1); // fixed or variable block size: the samples are the same either way
        var blockCode = (int)r.Read(4);
        var rateCode = (int)r.Read(4);
        var channelCode = (int)r.Read(4);
        var sizeCode = (int)r.Read(3);
        if (r.Read(1) != 0)
        {
            throw new InvalidDataException($"the frame at byte {start} has a reserved bit set");
        }

        // The order of the next steps matters: the coded number comes first, then any extra bytes
        // for the block size, then any for the rate. The two switches read those bytes as they are
        // evaluated, so they cannot change places.
        SkipCodedNumber(ref r, start);
        // Codes 2 to 5 give 576 to 4608 and codes 8 to 15 give 256 to 32768, doubling each time;
        // code 12 is 256 << 4 = 4096. Codes 6 and 7 store the size less one after the header's
        // fixed part.
        var blockSize = blockCode switch
        {
            0 => throw new InvalidDataException($"the frame at byte {start} has a reserved block size"),
            1 => 192,
            >= 2 and <= 5 => 576 << (blockCode - 2),
            6 => (int)r.Read(8) + 1,
            7 => (int)r.Read(16) + 1,
            _ => 256 << (blockCode - 8),
        };
        // Codes 12, 13 and 14 carry the rate in kHz, Hz and tens of Hz. The reserved code becomes
        // −1, which cannot equal the stream's rate and so fails the format check below.
        var rate = rateCode switch
        {
            0 => info.Rate,
            1 => 88200,
            2 => 176400,
            3 => 192000,
            4 => 8000,
            5 => 16000,
            6 => 22050,
            7 => 24000,
            8 => 32000,
            9 => 44100,
            10 => 48000,
            11 => 96000,
            12 => (int)r.Read(8) * 1000,
            13 => (int)r.Read(16),
            14 => (int)r.Read(16) * 10,
            _ => -1,
        };
        var bits = sizeCode switch
        {
            0 => info.BitsPerSample,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => -1,
        };
        // Codes 0 to 7 mean that many channels plus one, coded independently; 8 to 10 are the
        // stereo pairs that Decorrelate undoes; higher codes become −1 and are refused below.
        var channels = channelCode < 8 ? channelCode + 1 : channelCode <= 10 ? 2 : -1;
        // The fixed fields add up to 32 bits and the rest are whole bytes, so the reader is
        // aligned and this span is exactly the header. It must be taken before the checksum byte
        // itself is read.
        var headerCrc = Crc8(bytes.AsSpan(start, r.BytePosition - start));
        if ((int)r.Read(8) != headerCrc)
        {
            throw new InvalidDataException($"the frame header at byte {start} is damaged (its CRC-8 does not match)");
        }

        // Decode has sized its buffers and chosen its scale from STREAMINFO, so a frame in another
        // format cannot be stored in them.
        if (rate != info.Rate || bits != info.BitsPerSample || channels != info.Channels)
        {
            throw new InvalidDataException($"the frame at byte {start} changes the stream's format");
        }

        if (blockSize > info.MaxBlockSize)
        {
            throw new InvalidDataException($"the frame at byte {start} holds {blockSize} samples, more than its stream's {info.MaxBlockSize}");
        }

        for (var c = 0; c < channels; c++)
        {
            // The side channel of a stereo pair carries one bit more.
            var sideChannel = (channelCode == 8 && c == 1) || (channelCode == 9 && c == 0) || (channelCode == 10 && c == 1);
            // The slice makes block.Length this frame's size for the methods below, however long
            // the reused array is. The extra bit is needed because a difference of two 16-bit
            // samples can reach ±65535.
            ReadSubframe(ref r, blocks[c].AsSpan(0, blockSize), bits + (sideChannel ? 1 : 0), start);
        }

        // Needs both channels complete, with their wasted bits already restored.
        Decorrelate(channelCode, blocks, blockSize);
        // The CRC-16 covers the frame from its sync code through the padding bits, so the reader
        // is aligned before the span is measured.
        r.AlignToByte();
        var crc = Crc16(bytes.AsSpan(start, r.BytePosition - start));
        if ((int)r.Read(16) != crc)
        {
            throw new InvalidDataException($"the frame at byte {start} is damaged (its CRC-16 does not match)");
        }

        return blockSize;
    }

    /// <summary>The frame or sample number, coded like UTF-8 in one to seven bytes; its value is not needed.</summary>
    private static void SkipCodedNumber(ref BitReader r, int start)
    {
        var first = (int)r.Read(8);
        // The number of leading one bits in the first byte tells how many bytes follow: 0xC2 has
        // two, so one more. 0x80 to 0xBF can only be continuation bytes, and 0xFF is not a valid
        // start.
        var more = first < 0x80 ? 0 : first < 0xC0 ? -1 : first < 0xE0 ? 1 : first < 0xF0 ? 2 : first < 0xF8 ? 3 : first < 0xFC ? 4 : first < 0xFE ? 5 : first == 0xFE ? 6 : -1;
        if (more < 0)
        {
            throw new InvalidDataException($"the frame at byte {start} has a malformed frame number");
        }

        for (var i = 0; i < more; i++)
        {
            if ((r.Read(8) & 0xC0) != 0x80)
            {
                throw new InvalidDataException($"the frame at byte {start} has a malformed frame number");
            }
        }
    }

    /// <summary>
    /// Reads one channel: a zero bit, six bits of type, the wasted-bits flag, then samples in the
    /// coding the type selects. On return the block holds finished samples, except that stereo
    /// pairs are still to be decorrelated.
    /// </summary>
    private static void ReadSubframe(ref BitReader r, Span<long> block, int bits, int frame)
    {
        if (r.Read(1) != 0)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} is damaged");
        }

        var type = (int)r.Read(6);
        var wasted = 0;
        if (r.Read(1) == 1)
        {
            // The count is stored in unary less one: a lone 1 means one wasted bit, 001 means
            // three.
            wasted = (int)r.ReadUnary() + 1;
            if (wasted >= bits)
            {
                throw new InvalidDataException($"a subframe of the frame at byte {frame} wastes every bit");
            }
        }

        // Samples are stored without their wasted low bits, so everything after this reads the
        // narrower width.
        bits -= wasted;
        switch (type)
        {
            // A constant subframe stores a single sample that stands for the whole block.
            case 0:
                block.Fill(r.ReadSigned(bits));
                break;
            case 1:
                for (var i = 0; i < block.Length; i++)
                {
                    block[i] = r.ReadSigned(bits);
                }

                break;
            // The order is part of the type: 8 to 12 are fixed predictors of order 0 to 4, and 32
            // to 63 are linear prediction of order 1 to 32.
            case >= 8 and <= 12:
                Fixed(ref r, block, bits, type - 8, frame);
                break;
            case >= 32:
                Lpc(ref r, block, bits, type - 31, frame);
                break;
            default:
                throw new InvalidDataException($"a subframe of the frame at byte {frame} is of a reserved type");
        }

        // Restored only after prediction, which works on the narrow values. With two wasted bits a
        // decoded 5 becomes 20.
        if (wasted > 0)
        {
            for (var i = 0; i < block.Length; i++)
            {
                block[i] <<= wasted;
            }
        }
    }

    /// <summary>
    /// Predicts each sample by extending a polynomial through the ones before it, then adds the
    /// stored residual. At order 2, after 10 and 13 the prediction is 2 × 13 − 10 = 16, and a
    /// residual of −1 gives 15.
    /// </summary>
    private static void Fixed(ref BitReader r, Span<long> block, int bits, int order, int frame)
    {
        if (order > block.Length)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} predicts from more samples than it has");
        }

        for (var i = 0; i < order; i++)
        {
            block[i] = r.ReadSigned(bits);
        }

        Residual(ref r, block, order, frame);
        // The block already holds the residuals, and each is replaced in place. The loop must go
        // upwards, as a sample is predicted from finished samples before it.
        for (var i = order; i < block.Length; i++)
        {
            block[i] += order switch
            {
                0 => 0,
                1 => block[i - 1],
                2 => (2 * block[i - 1]) - block[i - 2],
                3 => (3 * block[i - 1]) - (3 * block[i - 2]) + block[i - 3],
                _ => (4 * block[i - 1]) - (6 * block[i - 2]) + (4 * block[i - 3]) - block[i - 4],
            };
        }
    }

    /// <summary>
    /// Like Fixed, but with coefficients carried in the subframe. Warm-up samples, precision,
    /// shift, coefficients and residual are read in that stored order.
    /// </summary>
    private static void Lpc(ref BitReader r, Span<long> block, int bits, int order, int frame)
    {
        if (order > block.Length)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} predicts from more samples than it has");
        }

        for (var i = 0; i < order; i++)
        {
            block[i] = r.ReadSigned(bits);
        }

        // Stored less one; the highest code, which would give 16, is reserved as invalid.
        var precision = (int)r.Read(4) + 1;
        if (precision == 16)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} has an invalid coefficient precision");
        }

        var shift = (int)r.ReadSigned(5);
        if (shift < 0)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} has a negative shift");
        }

        // Room for the highest order a type can name, 63 − 31 = 32.
        Span<long> coefficients = stackalloc long[32];
        for (var i = 0; i < order; i++)
        {
            coefficients[i] = r.ReadSigned(precision);
        }

        Residual(ref r, block, order, frame);
        for (var i = order; i < block.Length; i++)
        {
            long sum = 0;
            for (var j = 0; j < order; j++)
            {
                // The first coefficient belongs to the newest sample. With coefficients 3 and −1,
                // shift 1, and samples 8 then 10 before this one, the sum is 30 − 8 = 22 and the
                // prediction 11.
                sum += coefficients[j] * block[i - j - 1];
            }

            // The shift rounds towards minus infinity, as the encoder's does; a division would
            // round negative sums differently and the error would spread to later samples.
            block[i] += sum >> shift;
        }
    }

    /// <summary>Reads the Rice-coded residual of a predicted subframe into <paramref name="block"/> after its warm-up samples.</summary>
    private static void Residual(ref BitReader r, Span<long> block, int order, int frame)
    {
        var method = (int)r.Read(2);
        if (method > 1)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} has a reserved residual coding");
        }

        var parameterBits = method == 0 ? 4 : 5;
        // The parameter with all bits set, 15 or 31, marks a partition of plain numbers instead of
        // Rice codes.
        var escape = (1 << parameterBits) - 1;
        var partitionOrder = (int)r.Read(4);
        var partitions = 1 << partitionOrder;
        var perPartition = block.Length >> partitionOrder;
        // The partitions must divide the block exactly, and the first must have room for the
        // warm-up samples. Together these make the counts below add up to the block's length less
        // the order, so the writes stay inside it. A block of 4608 at partition order 10 is
        // refused, since 4 × 1024 is 4096.
        if ((perPartition << partitionOrder) != block.Length || perPartition < order)
        {
            throw new InvalidDataException($"a subframe of the frame at byte {frame} has an impossible partition order");
        }

        var i = order;
        for (var p = 0; p < partitions; p++)
        {
            var count = p == 0 ? perPartition - order : perPartition;
            var parameter = (int)r.Read(parameterBits);
            if (parameter == escape)
            {
                var raw = (int)r.Read(5);
                for (var k = 0; k < count; k++)
                {
                    // A width of 0 means zero residuals with no bits stored. They are still
                    // written, because the reused block holds an earlier frame's samples.
                    block[i++] = raw == 0 ? 0 : r.ReadSigned(raw);
                }

                continue;
            }

            for (var k = 0; k < count; k++)
            {
                var q = r.ReadUnary();
                // The unary quotient forms the high bits and the parameter's count of plain bits
                // the low ones. With parameter 2, the bits 001 01 give quotient 2 and low bits 1,
                // so 9.
                var u = (q << parameter) | (parameter == 0 ? 0 : r.Read(parameter));
                // Undoes the folding of signs into the lowest bit: even numbers are the
                // non-negative values and odd ones the negative, so 8 becomes 4 and 9 becomes −5.
                block[i++] = (long)(u >> 1) ^ -(long)(u & 1);
            }
        }
    }

    /// <summary>
    /// Rebuilds left and right in place from a stereo pair. Independently coded channels match no
    /// case and stay as they are; ReadFrame has checked that codes 8 to 10 come with two channels.
    /// </summary>
    private static void Decorrelate(int channelCode, long[][] blocks, int blockSize)
    {
        var (a, b) = (blocks.Length >= 2 ? blocks[0] : [], blocks.Length >= 2 ? blocks[1] : []);
        switch (channelCode)
        {
            case 8: // left, side
                for (var i = 0; i < blockSize; i++)
                {
                    b[i] = a[i] - b[i];
                }

                break;
            case 9: // side, right
                for (var i = 0; i < blockSize; i++)
                {
                    a[i] += b[i];
                }

                break;
            case 10: // mid, side
                for (var i = 0; i < blockSize; i++)
                {
                    // Mid is half the sum with its lowest bit dropped, but sum and difference are
                    // both odd or both even, so side supplies that bit. Left 5 and right 2 are
                    // stored as mid 3 and side 3; mid becomes 7, giving (7 + 3) / 2 = 5 and (7 −
                    // 3) / 2 = 2.
                    var mid = (a[i] << 1) | (b[i] & 1);
                    var side = b[i];
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }

                break;
        }
    }

    /// <summary>
    /// Works bit by bit from the top, with polynomial 0x07 and a start of 0. The single byte 01
    /// gives 07.
    /// </summary>
    private static int Crc8(ReadOnlySpan<byte> data)
    {
        var crc = 0;
        foreach (var x in data)
        {
            crc ^= x;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 0x80) != 0 ? ((crc << 1) ^ 0x07) & 0xFF : (crc << 1) & 0xFF;
            }
        }

        return crc;
    }

    private static readonly ushort[] Crc16Table = MakeCrc16Table();

    /// <summary>
    /// Precomputes the effect of eight shift steps for each byte value, so that Crc16 takes one
    /// lookup a byte. Bits above the sixteenth may pile up in the int, but only bit 15 is tested
    /// and the final cast drops them.
    /// </summary>
    private static ushort[] MakeCrc16Table()
    {
        var table = new ushort[256];
        for (var n = 0; n < 256; n++)
        {
            var crc = n << 8;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1;
            }

            table[n] = (ushort)crc;
        }

        return table;
    }

    private static int Crc16(ReadOnlySpan<byte> data)
    {
        var crc = 0;
        foreach (var x in data)
        {
            // The top byte of the running value, combined with the new byte, picks the table
            // entry; the mask keeps the result at 16 bits, which the next index relies on.
            crc = ((crc << 8) ^ Crc16Table[((crc >> 8) ^ x) & 0xFF]) & 0xFFFF;
        }

        return crc;
    }

    /// <summary>Reads bits from the most significant down, as FLAC stores them; reading past the end throws.</summary>
    private struct BitReader(byte[] bytes, int start)
    {
        private int _byte = start;
        /// <summary>
        /// Bits of the current byte already used, 0 to 7 between calls. The position lives in this
        /// struct, so it must be passed by reference; a copy would advance on its own.
        /// </summary>
        private int _bit;

        /// <summary>The byte the next bit is in (the next whole byte once aligned).</summary>
        public readonly int BytePosition => _byte;

        /// <summary>Up to 57 bits as an unsigned number.</summary>
        public ulong Read(int count)
        {
            // A count of 0 returns 0 and leaves the position alone, even at the end of the bytes.
            ulong v = 0;
            while (count > 0)
            {
                if (_byte >= bytes.Length)
                {
                    throw new InvalidDataException("the stream is cut short");
                }

                // Takes what the current byte still has, then goes on in the next: with six bits
                // used, reading four takes two here and two from the following byte.
                var left = 8 - _bit;
                var take = Math.Min(left, count);
                var bitsHere = (bytes[_byte] >> (left - take)) & ((1 << take) - 1);
                v = (v << take) | (uint)bitsHere;
                count -= take;
                _bit += take;
                if (_bit == 8)
                {
                    _bit = 0;
                    _byte++;
                }
            }

            return v;
        }

        /// <summary>A two's-complement number of <paramref name="count"/> bits (1 to 33).</summary>
        public long ReadSigned(int count)
        {
            var v = (long)Read(count);
            var sign = 1L << (count - 1);
            // Extends the sign without a branch: the four bits 1110 are 14, 14 ^ 8 is 6, and 6 − 8
            // is −2.
            return (v ^ sign) - sign;
        }

        /// <summary>The number of zero bits before the next one bit.</summary>
        public ulong ReadUnary()
        {
            ulong zeros = 0;
            while (true)
            {
                if (_byte >= bytes.Length)
                {
                    throw new InvalidDataException("the stream is cut short");
                }

                // Whole zero bytes at once.
                if (_bit == 0 && bytes[_byte] == 0)
                {
                    zeros += 8;
                    _byte++;
                }
                else if (Read(1) == 1)
                {
                    return zeros;
                }
                else
                {
                    zeros++;
                }

                // Bounds the quotient so that, shifted by the largest Rice parameter of 30, it
                // still fits in 64 bits.
                if (zeros > 1UL << 32)
                {
                    throw new InvalidDataException("a residual is impossibly large");
                }
            }
        }

        /// <summary>Skips to the next whole byte.</summary>
        public void AlignToByte()
        {
            // An already aligned reader must stay put, or a whole byte would be lost.
            if (_bit != 0)
            {
                _bit = 0;
                _byte++;
            }
        }
    }
}
