/*
 * Counts the real GL draw calls of a process and stamps each buffer swap, for the benchmark (never the game).
 * Loaded with LD_PRELOAD: it answers dlsym for glXGetProcAddress(ARB) and glXSwapBuffers, which is how GLFW
 * finds them, and hands out wrappers for the draw calls that the loader then asks for.
 * The counters are read in-process through the exported skybout_gl_* functions.
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdint.h>
#include <string.h>
#include <time.h>

typedef void (*draw_arrays_fn)(unsigned mode, int first, int count);
typedef void (*draw_elements_fn)(unsigned mode, int count, unsigned type, const void *indices);
typedef void (*draw_arrays_inst_fn)(unsigned mode, int first, int count, int instances);
typedef void (*draw_elements_inst_fn)(unsigned mode, int count, unsigned type, const void *indices, int instances);
typedef void (*swap_fn)(void *display, unsigned long drawable);
typedef void *(*getproc_fn)(const unsigned char *name);
typedef void *(*dlsym_fn)(void *handle, const char *name);

static dlsym_fn real_dlsym;
static getproc_fn real_getproc, real_getproc_arb;
static draw_arrays_fn real_draw_arrays;
static draw_elements_fn real_draw_elements;
static draw_arrays_inst_fn real_draw_arrays_inst;
static draw_elements_inst_fn real_draw_elements_inst;
static swap_fn real_swap;

static volatile int64_t draws_now, draws_last_frame, swaps, last_swap_ns;

static int64_t now_ns(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return (int64_t)t.tv_sec * 1000000000 + t.tv_nsec;
}

static void my_draw_arrays(unsigned mode, int first, int count) { draws_now++; real_draw_arrays(mode, first, count); }
static void my_draw_elements(unsigned mode, int count, unsigned type, const void *indices) { draws_now++; real_draw_elements(mode, count, type, indices); }
static void my_draw_arrays_inst(unsigned mode, int first, int count, int n) { draws_now++; real_draw_arrays_inst(mode, first, count, n); }
static void my_draw_elements_inst(unsigned mode, int count, unsigned type, const void *indices, int n) { draws_now++; real_draw_elements_inst(mode, count, type, indices, n); }

static void my_swap(void *display, unsigned long drawable)
{
    real_swap(display, drawable);
    last_swap_ns = now_ns();
    draws_last_frame = draws_now;
    draws_now = 0;
    swaps++;
}

static void *wrap(const char *name, void *p)
{
    if (!p || !name) return p;
    if (!strcmp(name, "glDrawArrays")) { real_draw_arrays = (draw_arrays_fn)p; return (void *)my_draw_arrays; }
    if (!strcmp(name, "glDrawElements")) { real_draw_elements = (draw_elements_fn)p; return (void *)my_draw_elements; }
    if (!strcmp(name, "glDrawArraysInstanced")) { real_draw_arrays_inst = (draw_arrays_inst_fn)p; return (void *)my_draw_arrays_inst; }
    if (!strcmp(name, "glDrawElementsInstanced")) { real_draw_elements_inst = (draw_elements_inst_fn)p; return (void *)my_draw_elements_inst; }
    if (!strcmp(name, "glXSwapBuffers")) { real_swap = (swap_fn)p; return (void *)my_swap; }
    return p;
}

static void *my_getproc(const unsigned char *name) { return wrap((const char *)name, real_getproc(name)); }
static void *my_getproc_arb(const unsigned char *name) { return wrap((const char *)name, real_getproc_arb(name)); }

void *dlsym(void *handle, const char *name)
{
    if (!real_dlsym)
    {
        real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
        if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    }
    void *p = real_dlsym(handle, name);
    if (!p || !name) return p;
    if (!strcmp(name, "glXGetProcAddress")) { real_getproc = (getproc_fn)p; return (void *)my_getproc; }
    if (!strcmp(name, "glXGetProcAddressARB")) { real_getproc_arb = (getproc_fn)p; return (void *)my_getproc_arb; }
    return wrap(name, p);
}

/* Draw calls in the last frame shown (between the last two swaps). */
int64_t skybout_gl_draws_last_frame(void) { return draws_last_frame; }
/* Draw calls since the last swap. */
int64_t skybout_gl_draws_now(void) { return draws_now; }
int64_t skybout_gl_swaps(void) { return swaps; }
/* CLOCK_MONOTONIC nanoseconds of the last swap. */
int64_t skybout_gl_last_swap_ns(void) { return last_swap_ns; }
