/*
 * Counts the C heap's allocations, so the draw bench can report native bytes per frame.
 * Built and preloaded by run.sh: LD_PRELOAD=libmalloc_count.so. It forwards to glibc's own
 * allocator (__libc_*), so it needs no dlsym and works from the first allocation on.
 * Counters are per thread (the game thread's are what the bench reports) and process-wide.
 */
#include <stddef.h>
#include <stdatomic.h>

extern void *__libc_malloc(size_t size);
extern void *__libc_calloc(size_t count, size_t size);
extern void *__libc_realloc(void *pointer, size_t size);
extern void *__libc_memalign(size_t alignment, size_t size);

static __thread unsigned long long thread_calls;
static __thread unsigned long long thread_bytes;
static atomic_ullong all_calls;
static atomic_ullong all_bytes;

static void count(size_t bytes)
{
    thread_calls++;
    thread_bytes += bytes;
    atomic_fetch_add_explicit(&all_calls, 1, memory_order_relaxed);
    atomic_fetch_add_explicit(&all_bytes, bytes, memory_order_relaxed);
}

void *malloc(size_t size) { count(size); return __libc_malloc(size); }
void *calloc(size_t count_, size_t size) { count(count_ * size); return __libc_calloc(count_, size); }
void *realloc(void *pointer, size_t size) { count(size); return __libc_realloc(pointer, size); }
void *memalign(size_t alignment, size_t size) { count(size); return __libc_memalign(alignment, size); }
void *aligned_alloc(size_t alignment, size_t size) { count(size); return __libc_memalign(alignment, size); }
int posix_memalign(void **out, size_t alignment, size_t size)
{
    count(size);
    void *p = __libc_memalign(alignment, size);
    if (!p) return 12; /* ENOMEM */
    *out = p;
    return 0;
}

unsigned long long hollowtide_thread_allocations(void) { return thread_calls; }
unsigned long long hollowtide_thread_allocated_bytes(void) { return thread_bytes; }
unsigned long long hollowtide_all_allocations(void) { return atomic_load(&all_calls); }
unsigned long long hollowtide_all_allocated_bytes(void) { return atomic_load(&all_bytes); }
