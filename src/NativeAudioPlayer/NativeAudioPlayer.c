/*
 * NativeAudioPlayer: the game's native audio player library.
 *
 * One player: a file (or a part of one, given by offset and length) is opened on a thread of
 * the library's own, decoded by the host's decoder into 32-bit float stereo, and then rendered
 * on request into the host's mix buffer, with volume, pitch change, balance and a low-pass
 * effect. The host observes the library by polling: the latest event says whether an open is
 * under way, has failed or has finished. Nothing here talks to a sound device; the host pulls
 * the sound (NativeAudioPlayer_render) from its own mixer.
 *
 * The exported names are the ones the game's player looks up. Besides them the library offers
 * two of its own: NativeAudioPlayer_attachHost (the host's decoder) and NativeAudioPlayer_render.
 * Every function may be called from any thread; one mutex guards the player's state.
 */
#define _POSIX_C_SOURCE 200809L
#define _FILE_OFFSET_BITS 64
#include <math.h>
#include <pthread.h>
#include <stdatomic.h>
#include <stdbool.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

#define EXPORT __attribute__((visibility("default")))

/* The library's events (what getLatestEvent answers). */
enum {
    EVENT_NONE = 0,
    EVENT_OPENING = 1,
    EVENT_OPEN_FAILED = 2,
    EVENT_CONNECTION_LOST = 3,
    EVENT_OPENED = 10,
    EVENT_PROGRESSIVE_DOWNLOAD_FINISHED = 11,
};

/* Largest part of a file the player opens (a song of several minutes is far below it). */
#define MAX_OPEN_BYTES (256LL * 1024 * 1024)

/* The host's decoder: encoded bytes in, interleaved stereo float samples out (NULL when the
 * bytes cannot be decoded), with their frame count and rate. The samples stay the host's and
 * are given back through the release function. */
typedef float *(*decode_fn)(const unsigned char *data, int length, int *frames, int *rate);
typedef void (*release_fn)(float *samples);

static pthread_mutex_t lock = PTHREAD_MUTEX_INITIALIZER;
static decode_fn host_decode;
static release_fn host_release;

static int output_rate = 44100;
static int buffer_frames = 512;
static char temp_folder[1024];

static atomic_int latest_event = EVENT_NONE;
static unsigned generation;        /* bumped by every open and release: a late decode is dropped */

static float *samples;             /* interleaved stereo */
static int sample_frames;
static int sample_rate = 44100;
static double position;            /* in frames of the samples */
static double cached_position = -1;

static bool playing;
static float volume = 1.0f;
static float pitch = 1.0f;
static bool pitch_change;
static int crossfader = 50;        /* 0 left only, 50 both, 100 right only */
static int fx;                     /* 0 off, 1 low-pass */
static int fx_amount = 50;         /* 0 to 100 */
static float lowpass_l, lowpass_r;

struct open_request {
    char *path;
    long long offset;
    long long length;
    unsigned generation;
};

static void release_samples_locked(void)
{
    if (samples && host_release) host_release(samples);
    samples = NULL;
    sample_frames = 0;
    position = 0;
    playing = false;
    lowpass_l = lowpass_r = 0;
}

static void fail_if_current(unsigned gen)
{
    pthread_mutex_lock(&lock);
    if (gen == generation) atomic_store(&latest_event, EVENT_OPEN_FAILED);
    pthread_mutex_unlock(&lock);
}

static unsigned char *read_part(const char *path, long long offset, long long length, int *read_length)
{
    FILE *file = fopen(path, "rb");
    if (!file) return NULL;
    unsigned char *data = NULL;
    if (fseeko(file, 0, SEEK_END) != 0) goto done;
    long long size = ftello(file);
    if (size < 0 || offset < 0 || offset > size) goto done;
    if (length <= 0 || offset + length > size) length = size - offset;
    if (length <= 0 || length > MAX_OPEN_BYTES) goto done;
    if (fseeko(file, offset, SEEK_SET) != 0) goto done;
    data = malloc((size_t)length);
    if (!data) goto done;
    if (fread(data, 1, (size_t)length, file) != (size_t)length) {
        free(data);
        data = NULL;
        goto done;
    }
    *read_length = (int)length;
done:
    fclose(file);
    return data;
}

static void *open_worker(void *argument)
{
    struct open_request *request = argument;
    int length = 0;
    unsigned char *data = read_part(request->path, request->offset, request->length, &length);
    decode_fn decode;
    pthread_mutex_lock(&lock);
    decode = host_decode;
    pthread_mutex_unlock(&lock);
    float *decoded = NULL;
    int frames = 0, rate = 0;
    if (data && decode) decoded = decode(data, length, &frames, &rate);
    free(data);
    if (!decoded || frames <= 0 || rate <= 0) {
        if (decoded && host_release) host_release(decoded);
        fail_if_current(request->generation);
    } else {
        pthread_mutex_lock(&lock);
        if (request->generation == generation) {
            release_samples_locked();
            samples = decoded;
            sample_frames = frames;
            sample_rate = rate;
            if (cached_position > 0) position = fmin(cached_position * rate / 1000.0, (double)frames);
            cached_position = -1;
            atomic_store(&latest_event, EVENT_OPENED);
        } else if (host_release) {
            host_release(decoded);
        }
        pthread_mutex_unlock(&lock);
    }
    free(request->path);
    free(request);
    return NULL;
}

/* ---- the library's own functions ---- */

EXPORT void NativeAudioPlayer_attachHost(decode_fn decode, release_fn release)
{
    pthread_mutex_lock(&lock);
    host_decode = decode;
    host_release = release;
    pthread_mutex_unlock(&lock);
}

/* Adds `frames` frames of the player's sound to `out` (interleaved stereo at the rate given to
 * NativeInit), scaled by `gain`; with `out` NULL the player only moves on. Returns the frames
 * played (fewer at the end of the file, which stops the player). */
EXPORT int NativeAudioPlayer_render(float *out, int frames, float gain)
{
    int done = 0;
    pthread_mutex_lock(&lock);
    if (playing && samples && frames > 0) {
        double step = (pitch_change ? pitch : 1.0) * sample_rate / (double)output_rate;
        float v = volume * gain;
        float left_gain = crossfader <= 50 ? 1.0f : (100 - crossfader) / 50.0f;
        float right_gain = crossfader >= 50 ? 1.0f : crossfader / 50.0f;
        float k = fx == 1 ? 1.0f - 0.95f * (fx_amount / 100.0f) : 1.0f;
        for (; done < frames; done++) {
            int i = (int)position;
            if (i >= sample_frames - 1) {
                playing = false;
                position = sample_frames;
                break;
            }
            if (out) {
                float t = (float)(position - i);
                float l = samples[2 * i] + (samples[2 * i + 2] - samples[2 * i]) * t;
                float r = samples[2 * i + 1] + (samples[2 * i + 3] - samples[2 * i + 1]) * t;
                if (fx == 1) {
                    lowpass_l += k * (l - lowpass_l);
                    lowpass_r += k * (r - lowpass_r);
                    l = lowpass_l;
                    r = lowpass_r;
                }
                out[2 * done] += l * v * left_gain;
                out[2 * done + 1] += r * v * right_gain;
            }
            position += step;
        }
    }
    pthread_mutex_unlock(&lock);
    return done;
}

/* ---- the player's functions ---- */

EXPORT void Java_com_zarvo_NativeAudioPlayer_NativeInit(int rate, int frames, const char *temporary)
{
    pthread_mutex_lock(&lock);
    output_rate = rate > 0 ? rate : 44100;
    buffer_frames = frames > 0 ? frames : 512;
    snprintf(temp_folder, sizeof temp_folder, "%s", temporary ? temporary : "");
    pthread_mutex_unlock(&lock);
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_open(const char *path, int offset, int length)
{
    pthread_mutex_lock(&lock);
    release_samples_locked();
    unsigned gen = ++generation;
    atomic_store(&latest_event, EVENT_OPENING);
    struct open_request *request = calloc(1, sizeof *request);
    if (request) request->path = strdup(path ? path : "");
    bool started = false;
    if (request && request->path) {
        request->offset = offset;
        request->length = length;
        request->generation = gen;
        pthread_t thread;
        pthread_attr_t attributes;
        pthread_attr_init(&attributes);
        pthread_attr_setdetachstate(&attributes, PTHREAD_CREATE_DETACHED);
        started = pthread_create(&thread, &attributes, open_worker, request) == 0;
        pthread_attr_destroy(&attributes);
    }
    if (!started) {
        if (request) free(request->path);
        free(request);
        atomic_store(&latest_event, EVENT_OPEN_FAILED);
    }
    pthread_mutex_unlock(&lock);
}

EXPORT int Java_com_zarvo_NativeAudioPlayer_getLatestEvent(void)
{
    return atomic_load(&latest_event);
}

EXPORT bool Java_com_zarvo_NativeAudioPlayer_playPause(bool play)
{
    pthread_mutex_lock(&lock);
    playing = play && samples && position < sample_frames - 1;
    bool now = playing;
    pthread_mutex_unlock(&lock);
    return now;
}

EXPORT bool Java_com_zarvo_NativeAudioPlayer_setChangePitch(bool enabled)
{
    pthread_mutex_lock(&lock);
    pitch_change = enabled;
    pthread_mutex_unlock(&lock);
    return enabled;
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_changePitch(float value)
{
    if (!(value > 0)) value = 1.0f;   /* also NaN */
    pthread_mutex_lock(&lock);
    pitch = fminf(fmaxf(value, 0.25f), 4.0f);
    pthread_mutex_unlock(&lock);
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_seek(float seconds)
{
    pthread_mutex_lock(&lock);
    if (samples) {
        double at = isfinite(seconds) && seconds > 0 ? seconds * (double)sample_rate : 0;
        position = fmin(at, (double)sample_frames);
    }
    pthread_mutex_unlock(&lock);
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_play(void)
{
    pthread_mutex_lock(&lock);
    playing = samples && position < sample_frames - 1;
    pthread_mutex_unlock(&lock);
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_setVolume(float value)
{
    if (!(value >= 0)) value = 0;     /* also NaN */
    pthread_mutex_lock(&lock);
    volume = fminf(value, 1.0f);
    pthread_mutex_unlock(&lock);
}

EXPORT float Java_com_zarvo_NativeAudioPlayer_getVolume(void)
{
    pthread_mutex_lock(&lock);
    float v = volume;
    pthread_mutex_unlock(&lock);
    return v;
}

EXPORT bool Java_com_zarvo_NativeAudioPlayer_isPlaying(void)
{
    pthread_mutex_lock(&lock);
    bool now = playing;
    pthread_mutex_unlock(&lock);
    return now;
}

EXPORT int Java_com_zarvo_NativeAudioPlayer_getDurationMs(void)
{
    pthread_mutex_lock(&lock);
    int ms = samples ? (int)(sample_frames * 1000.0 / sample_rate) : 0;
    pthread_mutex_unlock(&lock);
    return ms;
}

EXPORT int Java_com_zarvo_NativeAudioPlayer_getPositionMs(void)
{
    pthread_mutex_lock(&lock);
    int ms = samples ? (int)(position * 1000.0 / sample_rate) : 0;
    pthread_mutex_unlock(&lock);
    return ms;
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_onReleaseData(void)
{
    pthread_mutex_lock(&lock);
    ++generation;
    release_samples_locked();
    cached_position = -1;
    atomic_store(&latest_event, EVENT_NONE);
    pthread_mutex_unlock(&lock);
}

/* Moves to `frame` frames of the opened file (the two further values are not used). */
EXPORT void Java_com_zarvo_NativeAudioPlayer_setPosition(int64_t frame, int unused1, int unused2)
{
    (void)unused1;
    (void)unused2;
    pthread_mutex_lock(&lock);
    if (samples) position = frame < 0 ? 0 : fmin((double)frame, (double)sample_frames);
    pthread_mutex_unlock(&lock);
}

/* The position, in milliseconds, at which the next opened file starts. */
EXPORT void Java_com_zarvo_NativeAudioPlayer_cachePosition(int64_t milliseconds)
{
    pthread_mutex_lock(&lock);
    cached_position = milliseconds > 0 ? (double)milliseconds : -1;
    pthread_mutex_unlock(&lock);
}

/* The balance between the left (0) and the right (100) channel; 50 plays both. */
EXPORT void JJava_com_zarvo_NativeAudioPlayer_crossfader(int value)
{
    pthread_mutex_lock(&lock);
    crossfader = value < 0 ? 0 : value > 100 ? 100 : value;
    pthread_mutex_unlock(&lock);
}

/* The effect: 0 none, 1 low-pass. */
EXPORT void Java_com_zarvo_NativeAudioPlayer_fxSelect(int value)
{
    pthread_mutex_lock(&lock);
    fx = value == 1 ? 1 : 0;
    lowpass_l = lowpass_r = 0;
    pthread_mutex_unlock(&lock);
}

EXPORT void Java_com_zarvo_NativeAudioPlayer_fxOff(void)
{
    pthread_mutex_lock(&lock);
    fx = 0;
    pthread_mutex_unlock(&lock);
}

/* The effect's amount, 0 to 100. */
EXPORT void Java_com_zarvo_NativeAudioPlayer_fxValue(int value)
{
    pthread_mutex_lock(&lock);
    fx_amount = value < 0 ? 0 : value > 100 ? 100 : value;
    pthread_mutex_unlock(&lock);
}
